/*
 * Holds the fixed colour sets that artwork is drawn with, one instance per theme in the static All
 * array. Drawing code takes a theme and picks colours by number through P, or through Any when
 * accents may be mixed in; both wrap, so a loop counter can be passed without a range check. The
 * instances are shared, and their arrays should be treated as read-only.
 */
using SkiaSharp;
using static ArtGen.Draw.Gfx;

namespace ArtGen.Draw;

/// <summary>One palette per theme: the six polish colours of the game's colour table plus backdrop tones.</summary>
public sealed class Theme
{
    /// <summary>
    /// Equals the theme's position in All; keep the two in step when adding or moving a theme.
    /// </summary>
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>The six polish colours of the theme, in table order.</summary>
    public required SKColor[] Polish { get; init; }
    /// <summary>Extra bright accents for motifs.</summary>
    public required SKColor[] Accents { get; init; }
    public required SKColor Light { get; init; }
    public required SKColor Deep { get; init; }
    public required SKColor Metal { get; init; }

    /// <summary>
    /// Wraps in both directions. C#'s % keeps the sign of the dividend, hence the second step: with
    /// six colours, 7 gives 1 and -1 gives (-1 + 6) % 6 = 5.
    /// </summary>
    public SKColor P(int i) => Polish[((i % Polish.Length) + Polish.Length) % Polish.Length];
    public SKColor Any(int i)
    {
        // Polish colours come first, then accents: with six and four, index 6 is the first accent
        // and 10 is back at the first polish colour. The array is rebuilt on each call.
        var all = Polish.Concat(Accents).ToArray();
        return all[((i % all.Length) + all.Length) % all.Length];
    }

    public static readonly Theme[] All =
    {
        new()
        {
            Index = 0, Name = "Candy",
            Polish = new[] { C(252, 117, 219), C(208, 47, 179), C(250, 246, 121), C(77, 212, 163), C(208, 135, 206), C(230, 159, 183) },
            Accents = new[] { Hex("#ff4f9a"), Hex("#ffb3e6"), Hex("#9b5de5"), Hex("#ffd166") },
            Light = Hex("#fff0fa"), Deep = Hex("#7a1f6b"), Metal = Hex("#f5b8d8"),
        },
        new()
        {
            Index = 1, Name = "Spring",
            Polish = new[] { C(245, 218, 166), C(240, 246, 136), C(206, 155, 170), C(253, 119, 170), C(211, 232, 77), C(138, 238, 152) },
            Accents = new[] { Hex("#ffb000"), Hex("#5cc85c"), Hex("#ff7b54"), Hex("#8bd3ff") },
            Light = Hex("#fbffe8"), Deep = Hex("#3f6b1f"), Metal = Hex("#f3d36b"),
        },
        new()
        {
            Index = 2, Name = "Ocean",
            Polish = new[] { C(93, 220, 219), C(122, 121, 226), C(242, 137, 167), C(147, 106, 208), C(147, 172, 241), C(200, 120, 212) },
            Accents = new[] { Hex("#2d9cdb"), Hex("#48e5c2"), Hex("#ffb4a2"), Hex("#5a4fcf") },
            Light = Hex("#ecfbff"), Deep = Hex("#1d3b8f"), Metal = Hex("#bfe6ff"),
        },
        new()
        {
            Index = 3, Name = "Dreamy",
            Polish = new[] { C(187, 236, 253), C(233, 164, 221), C(250, 255, 165), C(190, 152, 240), C(252, 168, 176), C(181, 167, 250) },
            Accents = new[] { Hex("#ffd6f6"), Hex("#c7f9cc"), Hex("#ffe5b4"), Hex("#a0c4ff") },
            Light = Hex("#fbf5ff"), Deep = Hex("#6a4c9c"), Metal = Hex("#e9dcff"),
        },
    };
}
