using System.Globalization;
using Engine;

namespace EndToEnd.Tour;

/// <summary>
/// The test assembly's own entry point: "--tour WIDTHxHEIGHT language [--service URL] [--turn WIDTHxHEIGHT]
/// [--layouts FOLDER] [--languages de,ru]" plays one tour in this process (one window per process) and prints its faults;
/// the tour test starts one such process per tour. Without arguments it does nothing (the test runner
/// has its own host).
/// </summary>
public static class TourProgram
{
    public const string FaultPrefix = "TOUR FAULT ";
    public const string DonePrefix = "TOUR DONE ";
    public const string ScreenPrefix = "TOUR SCREEN ";

    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == WindowInput.WindowInputProgram.Verb) return WindowInput.WindowInputProgram.Main(args);
        if (args.Length < 3 || args[0] != "--tour") return 0;
        var (w, h) = Size(args[1]);
        var plan = new TourPlan { Width = w, Height = h, Language = Enum.Parse<SystemLanguage>(args[2], ignoreCase: true) };
        for (int i = 3; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--service": plan.ServiceUrl = args[i + 1]; break;
                case "--turn": plan.TurnTo = Size(args[i + 1]); break;
                case "--layouts": plan.LayoutFolder = args[i + 1]; break;
                case "--languages": plan.OtherLanguages = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                default: throw new ArgumentException("unknown tour option " + args[i]);
            }
        }
        string? shots = Environment.GetEnvironmentVariable("SALON_TOUR_DIR");
        plan.ShotsFolder = string.IsNullOrEmpty(shots) ? null : shots;
        using var tour = new TourDriver(plan);
        try { tour.Run(); }
        catch (Exception e) { tour.Faults.Add("the tour broke: " + e); }
        foreach (var f in tour.Faults) Console.WriteLine(FaultPrefix + f.Replace('\n', ' '));
        Console.WriteLine(DonePrefix + tour.Faults.Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    public static (int width, int height) Size(string shape)
    {
        var size = shape.Split('x');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }
}
