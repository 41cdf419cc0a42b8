/*
 * Describes what the resources folder must contain and gives the tests the means to read it.
 * FixedPaths and SpriteFolders yield the expected files and folder sizes from naming patterns and
 * the clip and language lists, without looking at the disk. Paths are written relative to the
 * folder with forward slashes, and PathOf turns them into real ones just before a file is opened.
 * Bitmap, Pngs and LanguageItems do that reading, and Bitmap asserts on its input, so a bad image
 * fails the calling test directly.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace ArtGen.Tests;

/// <summary>The committed resources/ folder, and the paths the game loads from it.</summary>
internal static class ResourceFiles
{
    /// <summary>
    /// Found once, when the class is first used; the other helpers build on it through PathOf.
    /// </summary>
    public static readonly string Root = Path.Combine(ArtGen.Core.RepoRoot.Find(), "resources");

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// Pads to two digits, so 7 gives "07" and 16 gives "16", the same under any system culture.
    /// </summary>
    public static string N2(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// FixedPaths expects two localization files for each code here, and the language tests loop
    /// over the same list, so adding a code demands its files at once.
    /// </summary>
    public static readonly string[] LanguageCodes = { "en", "es", "fr", "de", "it", "pt", "ru", "uk", "pl", "tr", "ar", "he" };

    public static readonly string[] FrameworkClips =
    {
        "01_Cubes", "02_Meow", "02_LogoMusic", "03_Blink", "04_Leap", "05_KittenPeeks", "06_LogoBells", "KELVO_Voice_8",
        "Window Close", // the settings' default close sound
    };

    /// <summary>
    /// The names are file names without ".wav", so spaces, capitals and brackets must match the
    /// disk exactly. The numbered clips run from "Color Slide Degree 1" to "Color Slide Degree 13",
    /// without zero padding.
    /// </summary>
    public static readonly string[] GameClips = new[]
    {
        "Apply Nail Polish First Stroke Before Loop", "Remove Polish Single Stroke", "Apply Nail Polish Loop", "Remove Polish Loop",
        "Open Nail Polish Bottle", "Pickup Polish Remover", "Buttons Right Menu", "Open Right Vertical Menu",
        "Pickup Emojy from Bubble", "Apply Emojy to Nail", "Pickup Geometric Shape from Bubble", "Apply Geometric Shape to Nail",
        "Angle Slide Clockwise", "Angle Slide Counter Clockwise", "Size Slide Bigger", "Size Slide Smaller",
        "Thickness Selection Popup", "Select Different Thickness", "Bubble Appears", "Bubble Disappears",
        "Change Skin Tone", "Play (Start Game)", "Generic Button", "Camera Snap", "End Session Music",
        "Music Menu", "Music Play", // the settings' music table
    }.Concat(Enumerable.Range(1, 13).Select(i => "Color Slide Degree " + i.ToString(CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Every single file the game loads by a fixed path (sprites as .png, clips as .wav, texts).</summary>
    public static IEnumerable<string> FixedPaths()
    {
        foreach (var b in new[] { "brush01", "brush02", "brush03", "cap" })
            yield return $"NailGamePlay/Brushes/General/{b}.png";
        // Folders count themes from 0 but file names count them from 1: theme 0 with n = 7 gives
        // Theme0/polish-01_07.png.
        for (int t = 0; t < 4; t++)
        {
            // Pattern numbers start at 7 and end at 24, which makes 18 patterns a theme, each with
            // a thumbnail.
            for (int n = 7; n <= 24; n++)
            {
                var name = "polish-" + N2(t + 1) + "_" + N2(n);
                yield return $"NailGamePlay/Textures/Theme{t}/{name}.png";
                yield return $"NailGamePlay/Brushes/Theme{t}/Textures/thumb_{name}.png";
            }
            for (int n = 1; n <= 12; n++)
            {
                // The separators differ between the pair: the cover is texture-01_05.png while its
                // thumbnail is thumb_texture_01-05.png. Making them alike would look for files
                // that don't exist.
                yield return $"NailGamePlay/Covers/Theme{t}/texture-0{t + 1}_{N2(n)}.png";
                yield return $"NailGamePlay/Brushes/Theme{t}/Covers/thumb_texture_0{t + 1}-{N2(n)}.png";
            }
        }
        for (int s = 1; s <= 4; s++)
        {
            yield return $"Hands/hand-{N2(s)}.png";
            yield return $"NailGamePlay/Fingers/finger-{N2(s)}.png";
            yield return $"HandGamePlay/ToggleHandSkinButton/bt_skin-0{s}.png";
        }
        for (int n = 1; n <= 16; n++)
        {
            yield return $"Nails/Full/nail_{N2(n)}.png";
            yield return $"Nails/Full/nail_{N2(n)}-shadow.png";
            yield return $"Nails/Full/nail_{N2(n)}-highlight.png";
            yield return $"Nails/Thumbs/thumb_nail_{N2(n)}.png";
        }
        // Frame numbers have four digits and follow the prefix directly, as in
        // cat_peaking0001.png.
        string F(string prefix, int i) => "KelvoCore/Art/Splash/" + prefix + i.ToString("0000", CultureInfo.InvariantCulture) + ".png";
        for (int i = 1; i <= 39; i++) yield return F("cat_peaking", i);
        for (int i = 1; i <= 17; i++) yield return F("cat_jump", i);
        for (int i = 1; i <= 26; i++) yield return F("cat_peaks", i);
        yield return "KelvoCore/Art/Splash/cat_Peaks_pawRight.png";
        yield return "KelvoCore/Art/Splash/cat_peaks_paws.png";
        yield return "KelvoCore/Art/flags/lang_en_text.png";
        yield return "KelvoCore/Text/privacy.txt";
        yield return "KelvoCore/Text/tou.txt";
        foreach (var code in LanguageCodes)
        {
            yield return $"KelvoCore/Localization/localizedText_{code}.json";
            yield return $"Localization/localizedText_{code}.json";
            // English legal texts carry no language suffix and were yielded above, so only the
            // other codes get suffixed ones.
            if (code == "en") continue;
            yield return $"KelvoCore/Text/privacy_{code}.txt";
            yield return $"KelvoCore/Text/tou_{code}.txt";
        }
        foreach (var clip in FrameworkClips) yield return $"KelvoCore/Sound/{clip}.wav";
        foreach (var clip in GameClips) yield return $"Sound/{clip}.wav";
    }

    /// <summary>Folders the game loads whole, with the number of sprites each must hold.</summary>
    public static IEnumerable<(string Folder, int Count)> SpriteFolders()
    {
        // The counts are exact, not minimums, and add up to 60 sprites a theme. Adding or removing
        // a sprite means changing the number here too.
        for (int t = 0; t < 4; t++)
        {
            yield return ($"NailGamePlay/Stickers/Theme{t}", 10);
            yield return ($"NailGamePlay/Gems/Theme{t}", 10);
            yield return ($"NailGamePlay/Shapes/Theme{t}", 10);
            yield return ($"HandDecoration/Rings/Theme{t}", 8);
            yield return ($"HandDecoration/RingGems/Theme{t}", 8);
            yield return ($"HandDecoration/Bracelets/Theme{t}", 6);
            yield return ($"HandDecoration/BraceletGems/Theme{t}", 8);
        }
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Bitmap(string relative)
    {
        // Create returns null for a missing or unreadable file, which the next assertion turns
        // into a message with the path.
        using var codec = SKCodec.Create(PathOf(relative));
        Assert.True(codec != null, "not a readable image: " + relative);
        // Checks the encoded content, so another image format renamed to .png is caught.
        Assert.Equal(SKEncodedImageFormat.Png, codec!.EncodedFormat);
        // unpremultiplied reads keep the stored colour of faint pixels
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKBitmap.Decode(codec, info);
    }

    /// <summary>
    /// Returns full paths from the folder itself, not its subfolders, sorted because the file
    /// system promises no order. A missing folder throws, so callers that expect one must test for
    /// it first.
    /// </summary>
    public static string[] Pngs(string folder)
        => Directory.GetFiles(PathOf(folder), "*.png").OrderBy(p => p, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Expects an "items" array of objects with "key" and "value". Pairs come back in file order
    /// with duplicates kept, which lets a test detect a repeated key. ToArray must run before the
    /// document is disposed, since the elements read from it.
    /// </summary>
    public static (string Key, string Value)[] LanguageItems(string relative)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf(relative)));
        return doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(i => (i.GetProperty("key").GetString()!, i.GetProperty("value").GetString()!)).ToArray();
    }
}
