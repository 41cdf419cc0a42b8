/*
 * Checks the validator that compares language files for missing and duplicate keys. The first
 * class writes two tiny files into a temporary resources folder, starts a host on it and compares
 * whole report strings and log entries. The second class runs the same check over the packaged
 * files, where no key may be missing or repeated.
 */
using Engine;
using Engine.Hosting;
using KelvoCore;
using static KelvoCore.Tests.LocalizationTestKit;

namespace KelvoCore.Tests;

public sealed class LocalizationFileCheckTests : IDisposable
{
    private const string Folder = "Check";
    /// <summary>
    /// Initializers run in textual order and before the constructor, so this is read before the
    /// host is given the temporary folder.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly string _resources = TempResources();
    private readonly HeadlessHost _host;

    public LocalizationFileCheckTests()
    {
        // Five entries with three distinct keys, hence 2 duplicates. English lacks k4 and French
        // lacks k3, so each file has one gap against the other.
        WriteLanguageFile(_resources, Folder, "localizedText_en", ("k1", "a"), ("k2", "b"), ("k3", "c"), ("k3", "c"), ("k3", "c"));
        WriteLanguageFile(_resources, Folder, "localizedText_fr", ("k1", "a"), ("k2", "b"), ("k4", "d"));
        _host = new HeadlessHost(new HostOptions { ResourcesPath = _resources });
    }

    public void Dispose()
    {
        // The folder is deleted last, once the host is gone and the root no longer points at it.
        _host.Dispose();
        Resources.Root = _savedRoot;
        Directory.Delete(_resources, true);
    }

    /// <summary>English twice (two countries), French, German without a file, Italian marked without texts (and without a file).</summary>
    private static Country_SupportedLanguages CheckTable() => Table(
        (Country("US"), new[] { Lang(SystemLanguage.English, "localizedText_en") }),
        (Country("UK"), new[] { Lang(SystemLanguage.English, "localizedText_en") }),
        (Country("France"), new[] { Lang(SystemLanguage.French, "localizedText_fr"), Lang(SystemLanguage.German, "localizedText_de") }),
        (Country("Italy"), new[] { Lang(SystemLanguage.Italian, "localizedText_it", localized: false) }));

    [Fact]
    public void AllLanguagesAgainstEachOther()
    {
        // Each file is measured against the keys of all files together, k1 to k4. English is
        // listed by two countries but is reported once.
        var reports = LocalizationFileCheck.ValidateLanguages(CheckTable(), Folder);
        Assert.Equal(new[]
        {
            "File localizedText_en has 5 entries (2 duplicates), 1 missing:\n k4\n\nDUPLICATES =  k3, k3\n",
            "File localizedText_fr has 3 entries (0 duplicates), 1 missing:\n k3\n\nDUPLICATES =\n",
        }, reports);
        Assert.Equal(reports, _host.Log.Logs);
        // A missing file yields an error and no report. Italian has no file either, but it is
        // marked as without texts and is therefore not checked.
        Assert.Equal(new[] { "File localizedText_de NOT EXIST !!!" }, _host.Log.Errors);
    }

    [Fact]
    public void AgainstEnglish_OnlyEnglishKeysCount()
    {
        // Only k1 to k3 are expected here, so French's extra k4 no longer counts as missing from
        // English.
        var reports = LocalizationFileCheck.ValidateEnglish(CheckTable(), Folder);
        Assert.Equal(new[]
        {
            // no missing key: the line loses the break after the count
            "File localizedText_en has 5 entries (2 duplicates), 0 missing:\n\nDUPLICATES =  k3, k3\n",
            "File localizedText_fr has 3 entries (0 duplicates), 1 missing:\n k3\n\nDUPLICATES =\n",
        }, reports);
        Assert.Equal(new[] { "File localizedText_de NOT EXIST !!!" }, _host.Log.Errors);
    }

    [Fact]
    public void TheManagersOperationsCheckItsOwnTable()
    {
        var manager = Manager(CheckTable());
        // Creating the manager writes to the log as well, so it is cleared to count only the
        // check's two reports.
        _host.Log.Clear();
        manager.ValidateLanguages(Folder);
        Assert.Equal(2, _host.Log.Logs.Count());
        manager.ValidateCoreEnglish(); // no framework files here: each localized language is reported missing
        Assert.Contains("File localizedText_en NOT EXIST !!!", _host.Log.Errors);
    }
}

public sealed class LocalizationPackagedFilesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LocalizationManager.CORE_FILES_PATH)]
    [InlineData(LocalizationManager.GAME_FILES_PATH)]
    public void EveryPackagedLanguageHasEveryKeyOnce(string folder)
    {
        var reports = LocalizationFileCheck.ValidateLanguages(LocalizationManager.LoadTable(), folder);
        // A localized language without a file would give an error instead of a report, so the
        // count and the empty error log belong together.
        Assert.Equal(12, reports.Count);
        Assert.All(reports, r => Assert.Matches(@"^File localizedText_\w+ has \d+ entries \(0 duplicates\), 0 missing:\n\nDUPLICATES =\n$", r));
        Assert.Empty(_host.Log.Errors);
    }
}
