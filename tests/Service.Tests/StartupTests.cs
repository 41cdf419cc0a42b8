/*
 * Checks how the service starts, from two sides. The first class runs the real program as a child
 * process through ServiceProgram.RunAsync and judges it by exit code, standard output, error
 * stream and what it left on disk. Each case there builds its fault under its own temporary root,
 * and Dispose makes that tree writable again before deleting it. The second class starts the
 * service inside the test process through LoggedService, changes its options in a callback, sends
 * requests and then reads the captured log lines.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Service.Tests;

/// <summary>
/// The real service program, started from the test's output folder with a setting or a folder it cannot use:
/// it ends at once with a non-zero exit code and one line that names what is wrong, never a stack dump.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class StartupFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder and a fault prepared for one cannot reach another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("service-start-test-").FullName;

    public void Dispose()
    {
        // An entry cannot be removed from a folder without write permission, so owner rights are
        // restored first. The folders made by ReadOnlyFolder keep read and execute, which is what
        // lets this walk enter them.
        foreach (string folder in Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Creates the folder with any missing parents, then sets mode 0555 on the last one only:
    /// "data/content" leaves "data" writable. The mode is set after creation, so the umask has no
    /// say in it.
    /// </summary>
    private string ReadOnlyFolder(string name)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
            UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        return folder;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which is read back from the bound
    /// socket. The caller owns the listener and must keep it open for as long as the port has to
    /// stay taken.
    /// </summary>
    private static int FreePortHeldBy(out Socket listener)
    {
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        return ((IPEndPoint)listener.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The first column selects a case of the switch in the test below, and a name without a case
    /// throws there. The second is the end of the expected error line, in which {ro}, {root} and
    /// {port} are filled in once the paths and the port are known.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "read-only data folder", "Data folder {ro} is not writable: Permission denied" },
        { "data folder in a read-only folder", "Data folder {ro}/data cannot be created: Permission denied" },
        { "data folder is a file", "Data folder {root}/file is a file, not a folder." },
        { "read-only content folder", "Content folder {root}/data/content/images cannot be created: Permission denied" },
        { "port in use", "Cannot listen on 127.0.0.1 port {port}: Address already in use" },
        { "port not a number", "Service:Port (--port) must be a whole number from 0 to 65535." },
        { "port out of range", "Service:Port (--port) must be a whole number from 0 to 65535." },
        { "port too long for a number", "Service:Port (--port) must be a whole number from 0 to 65535." },
        { "port without a value", "--port needs a value." },
        { "unknown log level", "Service:LogLevel must be one of Trace, Debug, Information, Warning, Error, Critical, None." },
        { "request log not a boolean", "Service:LogRequests must be true or false." },
        { "body limit not a number", "Service:MaxRequestBytes must be a whole number." },
        { "analytics version not a number", "Service:Analytics:AcceptedVersions:0 must be a whole number from -2147483648 to 2147483647." },
        { "interval not a number", "Service:Analytics:IntervalOverride:Alive must be a number of seconds, 0 for none." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_start_up_fault_ends_with_one_line_and_a_non_zero_exit(string fault, string expectedLine)
    {
        string data = Path.Combine(_root, "data");
        Socket? listener = null;
        // Port 0 asks for a free port, so cases about something else cannot fail on a port that
        // happens to be in use.
        string port = "0";
        string[] args;
        switch (fault)
        {
            case "read-only data folder":
                args = ["--data", ReadOnlyFolder("ro")];
                break;
            case "data folder in a read-only folder":
                // Only the parent exists and is read-only, so the fault is in creating the data
                // folder, not in writing to it.
                args = ["--data", Path.Combine(ReadOnlyFolder("ro"), "data")];
                break;
            case "data folder is a file":
                File.WriteAllText(Path.Combine(_root, "file"), "");
                args = ["--data", Path.Combine(_root, "file")];
                break;
            case "read-only content folder":
                // The data folder itself stays writable, so the start gets past it and fails only
                // on the images folder inside the read-only content folder.
                Directory.CreateDirectory(data);
                ReadOnlyFolder("data/content");
                args = ["--data", data];
                break;
            case "port in use":
                port = FreePortHeldBy(out listener).ToString(System.Globalization.CultureInfo.InvariantCulture);
                args = ["--data", data];
                break;
            case "port not a number": port = "abc"; args = ["--data", data]; break;
            // The last "--port" must stay the final argument. The usual "--port" and value are
            // therefore not appended for this case below; they would put something after it.
            case "port without a value": args = ["--data", data, "--port", "0", "--port"]; break;
            case "port out of range": port = "70000"; args = ["--data", data]; break;
            // 70000 still fits an int and is only above 65535, while 99999999999 is beyond
            // 2147483647 and does not parse as an int at all. Both must give the same message.
            case "port too long for a number": port = "99999999999"; args = ["--data", data]; break;
            case "unknown log level": args = ["--data", data, "--Service:LogLevel=Loud"]; break;
            case "request log not a boolean": args = ["--data", data, "--Service:LogRequests=yes please"]; break;
            case "body limit not a number": args = ["--data", data, "--Service:MaxRequestBytes=1MB"]; break;
            case "analytics version not a number": args = ["--data", data, "--Service:Analytics:AcceptedVersions:0=1.5"]; break;
            case "interval not a number": args = ["--data", data, "--Service:Analytics:IntervalOverride:Alive=soon"]; break;
            default: throw new ArgumentException(fault);
        }
        // The listener is null except in the "port in use" case, and using accepts null. Otherwise
        // it holds the port until the program has ended and been checked.
        using (listener)
        {
            var (exitCode, stdout, stderr) = await ServiceProgram.RunAsync(fault == "port without a value" ? args : [.. args, "--port", port]);
            string line = expectedLine.Replace("{ro}", Path.Combine(_root, "ro")).Replace("{root}", _root).Replace("{port}", port);
            // Codes from 128 up stand for death by a signal on Unix: an unhandled .NET exception
            // aborts the process with 128 + 6 = 134. The upper bound thus tells a deliberate exit
            // from a crash.
            Assert.True(exitCode is not 0 and < 128, $"{fault}: exit code {exitCode}");
            // Only the end is compared, because the text before the colon differs between kinds of
            // fault.
            Assert.EndsWith(": " + line, stderr.TrimEnd('\n'));
            Assert.DoesNotContain('\n', stderr.TrimEnd('\n'));
            // Stack trace frames contain " at ", so this catches a dump on either stream.
            Assert.DoesNotContain(" at ", stdout + stderr);
        }
    }

    /// <summary>
    /// Each row holds the arguments placed after "--data" and its folder, the expected message, and
    /// whether the usage follows it. Those two come first, so the first mistyped word is argument
    /// 3. The messages name the option but not its value, and in the last row "--port" must not be
    /// swallowed as the value of "--database".
    /// </summary>
    public static TheoryData<string[], string, bool> Typos() => new()
    {
        { ["--prot", "47420"], "unknown option --prot.", true },
        { ["--datbase", "postgres://salon@127.0.0.1:1/salon"], "unknown option --datbase.", true },
        { ["--bogus"], "unknown option --bogus.", true },
        { ["--Port", "47420"], "unknown option --Port.", true },
        { ["-port", "47420"], "argument 3 is not an option.", true },
        { ["47420"], "argument 3 is not an option.", true },
        { ["--Service:Prot=47420"], "unknown option --Service:Prot.", true },
        { ["--Service:Feed:Pasphrase=0123456789abcdef"], "unknown option --Service:Feed:Pasphrase.", true },
        { ["--Service:Port", "47420"], "--Service:Port takes its value after '=': --Service:Port=<value>.", false },
        { ["--port="], "--port needs a value.", false },
        { ["--database", "--port", "47420"], "--database needs a value.", false },
    };

    /// <summary>A mistyped option stops the start with the usage, before any folder is made or port taken.</summary>
    [Theory]
    [MemberData(nameof(Typos))]
    public async Task A_mistyped_option_stops_the_start(string[] typo, string expectedLine, bool withUsage)
    {
        // The test only names this folder and does not create it, so finding it afterwards would
        // mean the program had made it.
        string data = Path.Combine(_root, "data");
        var (exitCode, stdout, stderr) = await ServiceProgram.RunAsync(["--data", data, .. typo]);
        Assert.Equal(2, exitCode);
        Assert.Equal("", stdout);
        string[] lines = stderr.TrimEnd('\n').Split('\n');
        Assert.Equal("Configuration error: " + expectedLine, lines[0]);
        // Compared in both directions: the usage must be there for an unknown option and absent
        // when a known option is merely misused.
        Assert.Equal(withUsage, stderr.Contains("Usage: SalonService", StringComparison.Ordinal));
        if (!withUsage)
            Assert.Single(lines);
        Assert.DoesNotContain("47420", stderr); // a value is never repeated: it may be a secret
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Covers the short form, the full configuration key, and that key in lower case. Key case is
    /// ignored here, whereas the short form is case-sensitive: "--Port" is an unknown option in
    /// Typos.
    /// </summary>
    [Theory]
    [InlineData("--port=0")]
    [InlineData("--Service:Port=0")]
    [InlineData("--service:port=0")]
    public async Task Options_of_the_usage_are_taken_in_either_form(string port)
    {
        // A bad passphrase stops the start after the command line was read: the option itself passed.
        string data = Path.Combine(_root, "data");
        var (exitCode, _, stderr) = await ServiceProgram.RunAsync("--data", data, port, "--Service:Feed:Passphrase=X");
        Assert.Equal(2, exitCode);
        Assert.Equal("Configuration error: Service:Feed:Passphrase must be 16 lowercase hexadecimal characters.", stderr.TrimEnd('\n'));
    }

    [Fact]
    public async Task Help_prints_the_usage_and_starts_nothing()
    {
        string data = Path.Combine(_root, "data");
        // Valid options follow "--help" on purpose: the program could start with them, yet it must
        // only print the usage, on standard output and with exit code 0.
        var (exitCode, stdout, stderr) = await ServiceProgram.RunAsync("--help", "--data", data, "--port", "0");
        Assert.Equal(0, exitCode);
        Assert.StartsWith("Usage: ", stdout);
        Assert.Contains("--port", stdout);
        Assert.Equal("", stderr);
        Assert.False(Directory.Exists(data));
    }
}

/// <summary>
/// Runs the service in the test process, where its log can be read as structured lines with level,
/// category and message.
/// </summary>
public class LoggingAndBindTests
{
    [Fact]
    public void The_shipped_settings_log_warnings_only_and_no_requests()
    {
        // Reads the settings file from the test's output folder. With optional set to false a
        // missing file fails the test instead of passing on built-in defaults.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: false)
            .Build();
        var options = ServiceOptions.FromConfiguration(configuration);
        Assert.Equal(LogLevel.Warning, options.MinimumLogLevel);
        Assert.False(options.LogRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Requests_are_logged_one_line_each_only_when_asked(bool logRequests)
    {
        await using var service = await LoggedService.StartAsync(o => o.LogRequests = logRequests);
        for (int i = 0; i < 3; i++)
        {
            using var response = await service.Http.PostAsync(service.BaseUrl + "/api.php?op=load_popups",
                new FormUrlEncodedContent([new("jwt", ServiceFixture.SignFeed("0"))]));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        using (var image = await service.Http.GetAsync(service.BaseUrl + "/images/popup_close.png"))
            Assert.Equal(HttpStatusCode.OK, image.StatusCode);

        if (!logRequests)
        {
            // Empty means no line of any category, so the four successful requests must not cause
            // a warning either.
            Assert.Empty(service.Log.Lines);
            return;
        }
        // A request's line is written once it is answered, so possibly just after the client has its reply.
        var lines = await service.Log.WaitForAsync(4);
        Assert.All(lines, l => Assert.Equal(ServiceHost.RequestLogCategory, l.Category));
        Assert.Equal(4, lines.Count);
        // The patterns are anchored at both ends, so a line holds method, path with query, status
        // and duration and nothing more; the posted jwt cannot appear in it. Only the duration may
        // vary.
        Assert.All(lines.Take(3), l => Assert.Matches(@"^POST /api\.php\?op=load_popups 200 [0-9.]+ ms$", l.Message));
        Assert.Matches(@"^GET /images/popup_close\.png 200 [0-9.]+ ms$", lines[3].Message);
    }

    /// <summary>
    /// Columns are the bind address, whether the published credentials are used, and whether a
    /// warning is due. It is due only when both conditions meet, so each of the other rows drops
    /// one of them.
    /// </summary>
    public static TheoryData<string, bool, bool> Binds() => new()
    {
        { "0.0.0.0", true, true },
        { "0.0.0.0", false, false },
        { "127.0.0.1", true, false },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public async Task Listening_beyond_loopback_with_the_published_credentials_is_warned_about(string bind, bool published, bool warned)
    {
        await using var service = await LoggedService.StartAsync(o =>
        {
            o.BindAddress = bind;
            if (published)
            {
                o.Users = [StartupChecks.PublishedDevelopmentUser];
                o.FeedPassphrase = StartupChecks.PublishedFeedPassphrase;
            }
        });
        // ListenUrl shows the address that was bound, while BaseUrl stays on loopback, where a
        // client on this machine can connect even if the bind address is 0.0.0.0.
        Assert.StartsWith($"http://{bind}:{service.Service.Port}", service.Service.ListenUrl);
        Assert.StartsWith("http://127.0.0.1:", service.BaseUrl);
        using (var response = await service.Http.GetAsync(service.BaseUrl + "/images/popup_close.png"))
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var warnings = service.Log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        if (!warned)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains(service.Service.ListenUrl, warning.Message);
        Assert.Contains("published development credentials (cloud user 'developer', feed passphrase)", warning.Message);
        // The warning names the user but must not carry the passphrase into the log.
        Assert.DoesNotContain(StartupChecks.PublishedDevelopmentUser.Passphrase, warning.Message);
    }
}
