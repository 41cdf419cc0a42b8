namespace Engine.Tests;

/// <summary>Image files for the texture and outline tests, written to disk by the tests that need them.</summary>
internal static class TextureFixtures
{
    /// <summary>
    /// A 64 x 32 RGBA PNG made outside the engine: a red disc (centre 12, 16; radius 9) with a faint rim
    /// of alpha 20, and a blue L (a bar over columns 30..57, rows 4..11, and a post over columns 30..37,
    /// rows 4..27), rows counted from the bottom.
    /// </summary>
    public static byte[] TwoBlobsPng => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAEAAAAAgCAYAAACinX6EAAAAjElEQVR42u3YsQ2AMBBD0QxBTZ0h2H8KatYILQWgcImwE31LHsCvgVxKhBAiyLrt5a0AOOXI" +
        "ebnr9ACXseWhYQhrgIrhzRC2AIHxIQR3gBLs2ACN4z8hAOAG0Gl8NQIAAAAAAAB8BgH4rcP9CqsB5I8hGYDLc1gK4HAQsQBQnsSsABRHUQBmByCEWOQE/deL" +
        "hPei2scAAAAASUVORK5CYII=");

    /// <summary>Writes the bytes into a fresh folder and answers the file path.</summary>
    public static string WriteFile(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
