/*
 * Pins down how AppOptions.Parse turns command-line words into a window size, a build target and a
 * service address, and which words it refuses with an ArgumentException. Those tests call Parse
 * directly; the folder test runs Program.Main in this process instead, because it checks the exit
 * code and the error text. It swaps the process-wide Console.Error for that, so it must not
 * overlap other tests and has to put the old writer back.
 */
using App;
using Engine.Platform;

namespace App.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Without options the result is 1280 x 720 for Android. The options work in either order, and
    /// the size may be split by x or X.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1280, 720, BuildTarget.Android)]
    [InlineData(new[] { "--size", "1600x900", "--platform", "ios" }, 1600, 900, BuildTarget.IOS)]
    [InlineData(new[] { "--platform", "editor-ios" }, 1280, 720, BuildTarget.EditorIOS)]
    [InlineData(new[] { "--platform", "editor", "--size", "945X2048" }, 945, 2048, BuildTarget.Editor)]
    // a window smaller than 800 x 600 (600 x 800 upright) grows to it, keeping its way up
    [InlineData(new[] { "--size", "640x480" }, 800, 600, BuildTarget.Android)]
    [InlineData(new[] { "--size", "500x700" }, 600, 800, BuildTarget.Android)]
    [InlineData(new[] { "--size", "720x1560" }, 720, 1560, BuildTarget.Android)]
    public void ParsesTheCommandLine(string[] args, int w, int h, BuildTarget target)
    {
        var o = AppOptions.Parse(args);
        Assert.Equal((w, h, target), (o.Width, o.Height, o.Target));
    }

    /// <summary>
    /// A size of 10x10 is refused outright, while 640x480 above is grown to the minimum: being too
    /// small has two outcomes.
    /// </summary>
    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--platform", "windows")]
    [InlineData("--frames", "-3")]
    [InlineData("--wat", "")]
    public void RejectsBadOptions(string a, string b) =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(b.Length == 0 ? new[] { a } : new[] { a, b }));

    /// <summary>
    /// A trailing slash is dropped but a path such as /salon is kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5999", "http://127.0.0.1:5999")]
    [InlineData("http://127.0.0.1:5999/", "http://127.0.0.1:5999")]
    [InlineData("https://cloud.example.com/salon/", "https://cloud.example.com/salon")]
    public void TheServiceOptionTakesABaseAddress(string given, string kept)
    {
        Assert.Null(AppOptions.Parse([]).ServiceUrl);
        Assert.Equal(kept, AppOptions.Parse(["--service", given]).ServiceUrl);
    }

    /// <summary>
    /// A base address needs an http or https scheme and a host, and may carry neither a query nor a
    /// user name.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5999")]
    [InlineData("localhost")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/service")]
    [InlineData("http://127.0.0.1:5999/?op=x")]
    [InlineData("http://user:pw@127.0.0.1:5999")]
    [InlineData("http://")]
    public void TheServiceOptionRejectsWhatIsNotABaseAddress(string given)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--service", given]));
        Assert.Contains("--service", e.Message);
        Assert.Contains(given, e.Message);
    }

    [Theory]
    [InlineData("--data", "file")]
    [InlineData("--data", "file/data")]
    [InlineData("--screenshot", "file/shot.png")]
    public void AFolderUnderAFileIsABadOption_OneLineAndExitTwo(string option, string under)
    {
        string dir = Path.Combine(Path.GetTempPath(), "salon-options-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var error = Console.Error;
        try
        {
            // A plain file takes the folder's place, so no folder can be made at that path or
            // below it.
            File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
            var captured = new StringWriter();
            Console.SetError(captured);
            int code = Program.Main(["--headless", "--frames", "1", option, Path.Combine(dir, under)]);
            Console.SetError(error);
            Assert.Equal(2, code);
            var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith(option + " wants a folder, and [", lines[0]);
            // Stack trace lines start with "at ", so this shows that the exception was reported as
            // a message and not dumped.
            Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
            Assert.StartsWith("usage:", lines[1]);
        }
        finally
        {
            Console.SetError(error);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AValueIsRequiredAfterAnOption() => Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--data" }));
}
