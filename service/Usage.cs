namespace Service;

/// <summary>What "--help" prints.</summary>
public static class Usage
{
    public const string Text = """
        Usage: SalonService [options]

        The maker's cloud service: the cloud operations, the popup feed, the games catalogue and their images.

          --port <n>              port to listen on, 0 to 65535 (0 picks a free one); default 5080
          --bind <address>        address to listen on (an IP address or localhost); default 127.0.0.1
          --data <folder>         data folder (database and content/); default the user's local data folder + SalonService
          --database <url>        postgres://user@host[:port]/db to store rows in PostgreSQL; default SQLite in the data folder
          --content <folder>      content folder (catalogue, feed, images) shared by several instances; default <data>/content
          --Service:<Key>=<value> any other setting (Service:LogLevel, Service:LogRequests, ...; see service/README.md)
                                  (the value goes after '='; an option not listed here stops the start)
          --help                  print this and exit

        Settings are read from appsettings.json beside the program, then from environment variables
        (Service__Feed__Passphrase=...), then from the command line.
        Exit codes: 1 a folder or the port can't be used, 2 a bad setting or option, 3 the database can't be used.
        """;
}
