/*
 * Checks that AtomicFile replaces a file as a whole, creates missing folders and leaves no
 * temporary file behind, whether the write succeeds or fails. Each test works in a randomly named
 * folder under the system's temp path, which Dispose deletes again.
 */
using Engine.IO;

namespace Engine.Tests;

public sealed class FilesAtomicTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-files-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void WriteAllText_CreatesTheFolder_ReplacesTheFile_AndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(_folder, "sub", "popups.json");
        // The first text is the longer one, so leftovers of it would show if the file were
        // overwritten in place without being cut.
        AtomicFile.WriteAllText(path, "first, and longer");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void FailedWrite_KeepsTheOldFile_AndCleansUp()
    {
        string path = Path.Combine(_folder, "target");
        Directory.CreateDirectory(path); // a folder stands where the file should go
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.True(Directory.Exists(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }
}
