using System.Globalization;
using Engine;

namespace EndToEnd.Tour;

/// <summary>
/// The test assembly's own entry point: "--tour WIDTHxHEIGHT language" plays one tour in this process
/// (one window per process) and prints its faults; the tour test starts one such process per shape and
/// language. Without arguments it does nothing (the test runner has its own host).
/// </summary>
public static class TourProgram
{
    public const string FaultPrefix = "TOUR FAULT ";
    public const string DonePrefix = "TOUR DONE ";

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "--tour") return 0;
        var size = args[1].Split('x');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        var language = Enum.Parse<SystemLanguage>(args[2], ignoreCase: true);
        string? shots = Environment.GetEnvironmentVariable("SALON_TOUR_DIR");
        if (string.IsNullOrEmpty(shots)) shots = null;
        using var tour = new TourDriver(w, h, language, shots);
        try { tour.Run(); }
        catch (Exception e) { tour.Faults.Add("the tour broke: " + e); }
        foreach (var f in tour.Faults) Console.WriteLine(FaultPrefix + f.Replace('\n', ' '));
        Console.WriteLine(DonePrefix + tour.Faults.Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
