using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-prefs-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost _host;

    public PrefsTests()
    {
        Directory.CreateDirectory(_folder);
        _host = Start();
    }

    private string FilePath => Path.Combine(_folder, PlayerPrefs.FileName);

    private HeadlessHost Start() => new(new HostOptions { PersistentDataPath = _folder });

    /// <summary>
    /// The old host must be gone before the new one starts, so that pending values are on disk when
    /// the file is read again.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first because its shutdown may still write here; a folder that is briefly
        // locked must not fail a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_SurviveARestart_EachKeyWithItsOwnKind()
    {
        PlayerPrefs.SetInt("count", -42);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetString("name", "Zoë \"quoted\"\n");
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.SetString("count2", "5");
        PlayerPrefs.SetInt("count2", 5); // a key holds one kind at a time
        // Nothing above calls Save, so the values have to reach the file as part of the restart
        // itself.
        Restart();

        Assert.Equal(PlayerPrefs.filePath, FilePath);
        Assert.Equal(-42, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"\n", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(5, PlayerPrefs.GetInt("count2"));
        // Setting the int replaced the string "5" under the same key, so asking for a string finds
        // nothing and gives the fallback.
        Assert.Equal("fallback", PlayerPrefs.GetString("count2", "fallback"));
        // An int is not converted on reading: the key holds -42, yet GetFloat answers the default
        // 7.
        Assert.Equal(7f, PlayerPrefs.GetFloat("count", 7f));
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Get_OfAMissingKey_GivesTheDefault(string kind)
    {
        object value = kind switch
        {
            "int" => PlayerPrefs.GetInt("missing", 7),
            "float" => PlayerPrefs.GetFloat("missing", 7.5f),
            _ => PlayerPrefs.GetString("missing", "seven"),
        };
        object plain = kind switch
        {
            "int" => PlayerPrefs.GetInt("missing"),
            "float" => PlayerPrefs.GetFloat("missing"),
            _ => PlayerPrefs.GetString("missing"),
        };
        // The cast makes object the common type of the arms, so 7 is boxed as an int and not
        // widened to a float, which would not equal the boxed int.
        Assert.Equal(kind switch { "int" => 7, "float" => 7.5f, _ => (object)"seven" }, value);
        Assert.Equal(kind switch { "int" => 0, "float" => 0f, _ => (object)"" }, plain);
    }

    [Fact]
    public void Save_WritesOneReadableJsonFile_InInvariantForm()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 1.5 with a comma, which would break the JSON if the writer followed the
        // current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            PlayerPrefs.SetFloat("f", 1.5f);
            PlayerPrefs.SetInt("i", 3);
            PlayerPrefs.Save();
        }
        finally { CultureInfo.CurrentCulture = saved; }

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1.5, doc.RootElement.GetProperty("floats").GetProperty("f").GetDouble());
        Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("i").GetInt32());
        // No temporary file may stay behind once Save has returned.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Flush_SavesOnlyWhenSomethingChanged()
    {
        PlayerPrefs.SetInt("a", 1);
        Assert.True(PlayerPrefs.isDirty);
        PlayerPrefs.Flush();
        Assert.True(File.Exists(FilePath));
        Assert.False(PlayerPrefs.isDirty);

        // With the file gone, any write shows up as the file coming back. Deleting it behind the
        // store's back does not make the store dirty.
        File.Delete(FilePath);
        PlayerPrefs.SetInt("a", 1); // the same value is no change
        PlayerPrefs.Flush();
        Assert.False(File.Exists(FilePath));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Flush();
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// A damaged file keeps every entry that can be read; the rest is left out, one error line says
    /// so, a copy of the file stays beside it, and the next start reads a clean file.
    /// Expected values: "i:" int, "f:" float, "s:" text, separated by "|".
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":1", "")]                                                      // cut short, all on one line
    [InlineData("[]", "")]
    [InlineData("{\"ints\":{\"a\":\"one\",\"b\":2}}", "i:b=2")]                                 // wrong kind
    [InlineData("{\"ints\":[],\"strings\":{\"s\":\"x\"}}", "s:s=x")]                             // a section that is no object
    [InlineData("", "")]
    [InlineData("\u0000\u0000\u0000", "")]
    [InlineData("{\"ints\":{\"big\":3000000000,\"a\":1},\"floats\":{\"f\":1e40,\"g\":0.5}}", "i:a=1|f:g=0.5")] // out of range
    [InlineData("{\"strings\":{\"bad\":\"\\ud800\",\"ok\":\"fine\"},\"ints\":{\"a\":1}}", "s:ok=fine|i:a=1")] // lone surrogate
    [InlineData("{\"strings\":{\"\\udc00\":\"x\",\"ok\":\"y\"}}", "s:ok=y")]                      // lone surrogate as a key
    [InlineData("{\"weird\":{\"x\":1},\"ints\":{\"a\":1}}", "i:a=1")]                            // unknown section
    [InlineData("{\n  \"ints\": {\n    \"a\": 1,\n    \"b\": 2,\n    \"c\": 12", "i:a=1|i:b=2")] // the saved form, cut in its last line
    [InlineData("{\n  \"ints\": {\n    \"a\": 1,\n    \"b\": 2\u0001,\n    \"c\": 3\n  },\n  \"strings\": {\n    \"s\": \"kept\"\n  }\n}", "i:a=1|i:c=3|s:s=kept")] // one bad byte
    public void DamagedFile_KeepsWhatCanBeRead_LogsOnce_AndLeavesACopy(string content, string kept)
    {
        // The old host is closed before the bytes are planted, otherwise its shutdown could write
        // over them.
        _host.Dispose();
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(content));
        // The name with number 1 is taken, so the copy must go to number 2 and leave the older one
        // alone.
        File.WriteAllText(FilePath + ".corrupt-1", "an older one");
        _host = Start();

        string error = Assert.Single(_host.Log.Errors);
        Assert.Contains("is damaged", error, StringComparison.Ordinal);
        Assert.Contains("prefs.json.corrupt-2", error, StringComparison.Ordinal);
        // This is how a stack trace line begins; the message must be plain text without one.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(FilePath + ".corrupt-2"));
        AssertHolds(kept);

        // A changed value makes the store write a new file. The second start must then read it
        // without an error and without making a third copy.
        PlayerPrefs.SetInt("new", 2);
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("new"));
        AssertHolds(kept);
        Assert.Empty(_host.Log.Errors);
        Assert.False(File.Exists(FilePath + ".corrupt-3"));
    }

    /// <summary>What was kept from a damaged file reaches the disk without any change of the game's: at the next flush, and at a quit.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DamagedFile_IsWrittenBackCleanOnItsOwn(bool flush)
    {
        _host.Dispose();
        string damaged = "{\n  \"ints\": {\n    \"a\": 1,\n    \"b\": 2\u0001,\n    \"c\": 3\n  }\n}";
        File.WriteAllText(FilePath, damaged);
        _host = Start();
        Assert.True(PlayerPrefs.isDirty);
        if (flush) PlayerPrefs.Flush();
        else _host.Dispose();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.Equal((1, 3), (ints.GetProperty("a").GetInt32(), ints.GetProperty("c").GetInt32()));
        Assert.False(ints.TryGetProperty("b", out _));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".corrupt-1"));
        if (!flush) _host = Start();
    }

    /// <summary>A damaged file that can't be copied aside (a folder stands in the copy's place) is not reported as copied.</summary>
    [Fact]
    public void DamagedFile_ThatCannotBeCopied_IsNotReportedAsCopied()
    {
        _host.Dispose();
        File.WriteAllText(FilePath, "{\"ints\":{\"a\":1");
        Directory.CreateDirectory(FilePath + ".corrupt-1");
        _host = Start();

        string error = Assert.Single(_host.Log.Errors);
        Assert.Contains("is damaged", error, StringComparison.Ordinal);
        Assert.Contains("no copy of the file could be kept", error, StringComparison.Ordinal);
        Assert.DoesNotContain("a copy of the file is at", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A preferences file marked read-only in a folder that can be written is left as it is: one
    /// line says so, the run goes on with its values in memory, and a file made writable again is saved.
    /// </summary>
    [Fact]
    public void ReadOnlyFile_IsLeftAsItIs_AndSaidSoOnce()
    {
        PlayerPrefs.SetInt("a", 1);
        Restart();
        byte[] before = File.ReadAllBytes(FilePath);
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        try
        {
            for (int i = 2; i < 5; i++)
            {
                PlayerPrefs.SetInt("a", i);
                PlayerPrefs.Flush();
            }
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            string error = Assert.Single(_host.Log.Errors);
            Assert.Contains("is read-only: it is left as it is", error, StringComparison.Ordinal);
            Assert.Equal(4, PlayerPrefs.GetInt("a"));
            Assert.True(PlayerPrefs.isDirty);
        }
        finally { File.SetAttributes(FilePath, FileAttributes.Normal); }

        PlayerPrefs.Flush();
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("a"));
    }

    /// <summary>
    /// Saves that keep failing (here a folder stands where the replacement is written, as a full disk
    /// fails every write) give one line, not one per save, until a save works again.
    /// </summary>
    [Fact]
    public void FailingSaves_AreLoggedOncePerKind_UntilASaveWorks()
    {
        string temp = FilePath + Engine.IO.AtomicFile.TempSuffix;
        Directory.CreateDirectory(temp);
        for (int i = 0; i < 5; i++)
        {
            PlayerPrefs.SetInt("a", i);
            PlayerPrefs.Flush();
        }
        Assert.Single(_host.Log.Errors, e => e.StartsWith("PlayerPrefs: could not save", StringComparison.Ordinal));

        Directory.Delete(temp);
        PlayerPrefs.Flush();
        Assert.False(PlayerPrefs.isDirty);
        Directory.CreateDirectory(temp);
        PlayerPrefs.SetInt("a", 9);
        PlayerPrefs.Flush();
        Assert.Equal(2, _host.Log.Errors.Count(e => e.StartsWith("PlayerPrefs: could not save", StringComparison.Ordinal)));
        Directory.Delete(temp);
    }

    /// <summary>
    /// Checks the entries listed in the compact form, then that the damaged ones are absent. For
    /// "i:b=2" the equals sign is at index 3, so the key is item[2..3], "b", and the value is the
    /// rest from index 4, "2".
    /// </summary>
    private static void AssertHolds(string kept)
    {
        // Splitting an empty text would give one empty item, and cutting a key out of it would
        // throw.
        var expected = kept.Length == 0 ? Array.Empty<string>() : kept.Split('|');
        foreach (string item in expected)
        {
            string key = item[2..item.IndexOf('=')];
            string value = item[(item.IndexOf('=') + 1)..];
            switch (item[0])
            {
                case 'i': Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), PlayerPrefs.GetInt(key, -1)); break;
                case 'f': Assert.Equal(float.Parse(value, CultureInfo.InvariantCulture), PlayerPrefs.GetFloat(key, -1f)); break;
                default: Assert.Equal(value, PlayerPrefs.GetString(key, "missing")); break;
            }
        }
        // These names occur in the test rows only as entries or sections that must be dropped, so
        // the check holds for every row.
        foreach (string gone in new[] { "big", "bad", "f", "x", "weird" })
            Assert.False(PlayerPrefs.HasKey(gone), gone + " should be left out");
        // "b" is readable in some rows and damaged or absent in others, so its absence is checked
        // only where the row does not list it.
        if (!expected.Any(e => e.StartsWith("i:b=", StringComparison.Ordinal))) Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void LeftoverTemporaryFile_FromACutSave_IsIgnoredAndRemoved()
    {
        PlayerPrefs.SetString("k", "kept");
        _host.Dispose();
        // Planted after the shutdown has saved "k", so the good file and the half-written one lie
        // side by side when the next host starts.
        File.WriteAllText(FilePath + ".tmp", "{\"strings\":{\"k\":\"half writ");
        _host = Start();
        Assert.Equal("kept", PlayerPrefs.GetString("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// A child process (this test assembly, started with <see cref="PrefsSaveLoop.FolderVariable"/>)
    /// saves in a loop and reports each finished save; it is killed at a random moment. The file
    /// must then hold a whole store with the last reported save or the one after it.
    /// </summary>
    [Fact]
    public void Save_KilledMidway_LeavesTheLastFullSave()
    {
        // The fixed seed repeats the same delays of 0 to 14 ms in each run; where in a save the
        // kill lands still depends on the machine.
        var random = new Random(7);
        for (int round = 0; round < 3; round++)
        {
            int last = RunAndKill(3 + round, random.Next(0, 15));
            Restart();
            Assert.Empty(_host.Log.Errors);
            int counter = PlayerPrefs.GetInt("counter");
            // The child reports after Save returns, so a kill between the two leaves a file one
            // ahead of the last report. With 5 reported, 5 and 6 are both right.
            Assert.InRange(counter, last, last + 1);
            // Counter and payload are set before the same save, so a mismatch would mean a file
            // mixed from two saves.
            Assert.Equal(PrefsSaveLoop.Payload(counter), PlayerPrefs.GetString("payload"));
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        }
    }

    private int RunAndKill(int savesBeforeKill, int delayMs)
    {
        // This process keeps the store bound but unchanged, so it never writes while the child does.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(PrefsTests).Assembly.Location);
        info.Environment[PrefsSaveLoop.FolderVariable] = _folder;

        using var child = Process.Start(info)!;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        int last = 0;
        var started = Stopwatch.StartNew();
        try
        {
            while (last < savesBeforeKill)
            {
                var read = child.StandardOutput.ReadLineAsync();
                var remaining = HangGuard.Limit - started.Elapsed;
                if (!read.Wait(remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero))
                    throw HangGuard.Fired($"{savesBeforeKill} saves of the saving process", $"{last} saves reported; its errors: {errors}");
                string? line = read.Result;
                Assert.True(line != null, "the saving process ended early: " + errors);
                last = int.Parse(line!, CultureInfo.InvariantCulture);
            }
        }
        catch
        {
            child.Kill(entireProcessTree: true);
            throw;
        }
        Thread.Sleep(delayMs);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) != null)
            if (int.TryParse(rest, CultureInfo.InvariantCulture, out int n)) last = n;
        return last;
    }
}

/// <summary>Turns the test assembly into the saving child process of the atomicity test.</summary>
internal static class PrefsSaveLoop
{
    public const string FolderVariable = "ENGINE_TESTS_PREFS_SAVE_LOOP";

    /// <summary>
    /// The text can be rebuilt from the counter alone: 3 gives "3:" and 524,288 times "d", and 26
    /// wraps round to "a". The size makes each write long enough for a kill to land in it.
    /// </summary>
    public static string Payload(int i) => i.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + i % 26), 512 * 1024);

#pragma warning disable CA2255 // the initializer only acts in the child process
    /// <summary>
    /// The runtime calls this before other code of the assembly runs. In a normal test run the
    /// variable is not set and it returns at once.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        // Flushing each line at once matters because a killed process loses what is still in its
        // buffer.
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        PlayerPrefs.Initialize(folder);
        for (int i = 1; ; i++)
        {
            PlayerPrefs.SetInt("counter", i);
            PlayerPrefs.SetString("payload", Payload(i));
            PlayerPrefs.Save();
            // Printed only after Save has returned, so a reported number stands for a finished
            // save; the parent's range check rests on this order.
            output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }
}
