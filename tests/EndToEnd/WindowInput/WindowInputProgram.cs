using System.Globalization;

namespace EndToEnd.WindowInput;

/// <summary>
/// "--window-input SCENARIO WIDTHxHEIGHT [--service URL]" plays one scenario of <see cref="WindowInputDriver"/>
/// in this process's window and prints its faults and notes; the window-input tests start one such
/// process per scenario, each on a display of its own.
/// </summary>
public static class WindowInputProgram
{
    public const string Verb = "--window-input";
    public const string FaultPrefix = "INPUT FAULT ";
    public const string NotePrefix = "INPUT NOTE ";
    public const string DonePrefix = "INPUT DONE ";

    public static int Main(string[] args)
    {
        var size = args[2].Split('x');
        string? service = args.Length > 4 && args[3] == "--service" ? args[4] : null;
        using var driver = new WindowInputDriver(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), service);
        try { driver.Run(args[1]); }
        catch (Exception e) { driver.Faults.Add("the scenario broke: " + e); }
        foreach (var n in driver.Notes) Console.WriteLine(NotePrefix + n);
        foreach (var f in driver.Faults) Console.WriteLine(FaultPrefix + f.Replace('\n', ' '));
        Console.WriteLine(DonePrefix + driver.Faults.Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
