/*
 * Covers the static game state that scenes share, the sprite lookups built on it, and the small
 * helpers that dress nails and read the clock. The constructor writes tiny PNG files into a
 * temporary resources folder, starts a headless host on that folder with a fixed clock, and resets
 * GameData; Dispose undoes this. Lookups turn a zero-based index into a one-based, two-digit file
 * name, so the tests set an index and compare sprite names, and they read the host's error log to
 * see which lookups failed.
 */
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using NailGamePlay;

namespace Salon.Tests;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// A random suffix gives each test instance its own folder, so deleting one cannot disturb
    /// another.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "salon-gamedata-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly HeadlessHost _host;

    public GameDataTests()
    {
        // These are the only sprites that exist here. Skin index 3 maps to hand-04 and finger-04,
        // nail index 15 to nail_16, and nail index 0 to nail_01.
        foreach (var path in new[] { "Hands/hand-04", "NailGamePlay/Fingers/finger-04", "Nails/Full/nail_16", "Nails/Full/nail_16-shadow", "Nails/Full/nail_16-highlight", "Nails/Full/nail_01" })
        {
            var file = Path.Combine(_resources, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, new Texture2D(2, 3).EncodeToPNG());
        }
        // The extra half second gives the epoch test a fraction to cut off.
        var clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddSeconds(1.5));
        _host = new HeadlessHost(new HostOptions { ResourcesPath = _resources, Clock = clock });
        GameData.Reset();
    }

    public void Dispose()
    {
        // Reset destroys carried objects, so it runs while the host that owns them is still there;
        // the folder goes last.
        GameData.Reset();
        _host.Dispose();
        Directory.Delete(_resources, true);
    }

    [Fact]
    public void ResetRestoresTheDefaultsAndDestroysWhatIsCarried()
    {
        GameData.CurrentBrushType = BrushTypeButton.Type.Normal;
        GameData.CurrentBrushSize = BrushTypeButton.Size.Big;
        GameData.LastSavedPicture = new Texture2D(2, 2);
        GameData.CurrentFingerIndex = 3;
        GameData.ThemeIndex = 2;
        GameData.HandSkinIndex = 3;
        GameData.NailsIndex = 7;
        GameData.StoredHandPosition = new Vector2(4, 5);
        var kept = new GameObject("nail 0").AddComponent<NailGamePlayNail>();
        var gone = new GameObject("nail 1").AddComponent<NailGamePlayNail>();
        GameData.StoredNails[0] = kept;
        GameData.StoredNails[1] = gone;
        // Destroyed ahead of Reset but left in StoredNails, so Reset also meets a dead entry and
        // must get past it without logging an error.
        EngineObject.DestroyImmediate(gone.gameObject);
        var hand = new GameObject("hand", typeof(RectTransform)).AddComponent<FullHandView.FullHandViewHand>();
        GameData.StoredHand = hand;
        var ring = new GameObject("ring", typeof(RectTransform)).AddComponent<HandDecoration.HandDecorationDragInsideAreaItem>();
        GameData.StoredDecorations = new() { (ring, new Vector2(1, 2), 0.5f) };

        GameData.Reset();
        // Destruction is carried out at the end of a frame, so a step is needed before the objects
        // compare equal to null.
        _host.Step();

        // The shape index falls back to 1, not 0, unlike the finger, theme and skin indices.
        Assert.Equal((BrushTypeButton.Type.Faded, BrushTypeButton.Size.Medium, 0, 0, 0, 1), (GameData.CurrentBrushType, GameData.CurrentBrushSize, GameData.CurrentFingerIndex, GameData.ThemeIndex, GameData.HandSkinIndex, GameData.NailsIndex));
        Assert.Null(GameData.LastSavedPicture);
        Assert.Empty(GameData.StoredNails);
        Assert.Null(GameData.StoredHand);
        Assert.Null(GameData.StoredDecorations);
        Assert.True(kept == null && hand == null && ring == null, "carried objects are destroyed");
        // Reset leaves the stored hand position alone; this is the one value set above that
        // survives.
        Assert.Equal(new Vector2(4, 5), GameData.StoredHandPosition);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void SpritesFollowTheSkinToneAndTheNailShape()
    {
        GameData.HandSkinIndex = 3;
        GameData.NailsIndex = 15;
        Assert.Equal("hand-04", GameData.GetHandSprite()?.name);
        Assert.Equal("finger-04", GameData.GetFingerSprite()?.name);
        Assert.Equal("nail_16", GameData.GetNailSprite(GameData.NailSpriteType.Base)?.name);
        Assert.Equal("nail_16-shadow", GameData.GetNailSprite(GameData.NailSpriteType.Shadow)?.name);
        Assert.Equal("nail_16-highlight", GameData.GetNailSprite(GameData.NailSpriteType.Highlight)?.name);
        GameData.NailsIndex = 0;
        Assert.Equal("nail_01", GameData.GetNailSprite(GameData.NailSpriteType.Base)?.name);
        Assert.Empty(_host.Log.Errors);

        // Skin index 0 asks for hand-01, which the folder lacks. The lookup returns null and logs
        // a single error naming the path.
        GameData.HandSkinIndex = 0;
        Assert.Null(GameData.GetHandSprite());
        Assert.Equal(new[] { "Sprite for path [Hands/hand-01] is null!" }, _host.Log.Errors);
    }

    [Fact]
    public void TheFingerShowsTheSkinTonesSpriteAtItsNativeSize()
    {
        GameData.HandSkinIndex = 3;
        var image = GameObject.CreateUI("finger").AddComponent<Engine.UI.Image>();
        var finger = image.gameObject.AddComponent<Finger>();
        finger._image = image;

        finger.Init();

        Assert.Equal("finger-04", image.sprite?.name);
        // The finger's size comes from its 2 x 3 pixel file, one unit per pixel.
        Assert.Equal(new Vector2(2, 3), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void ANailsImagesTakeTheShapesSpritesAndTheBaseItsTint()
    {
        GameData.NailsIndex = 15;
        Engine.UI.Image Make(string name) => GameObject.CreateUI(name).AddComponent<Engine.UI.Image>();
        var (nail, shadow, highlight) = (Make("base"), Make("shadow"), Make("highlight"));
        // A colour other than white shows that the helper replaces the shadow's sprite without
        // touching its colour; only the base gets the tint.
        shadow.color = new Color(0.5f, 0.5f, 0.5f, 0.5f);

        Velmira.Utils.InitNailImages(nail, shadow, highlight);

        Assert.Equal(new[] { "nail_16", "nail_16-shadow", "nail_16-highlight" }, new[] { nail, shadow, highlight }.Select(i => i.sprite?.name));
        Assert.Equal(new Color(1f, 232f / 255f, 225f / 255f, 241f / 255f), nail.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), shadow.color);
        Assert.Equal(Color.white, highlight.color);
    }

    /// <summary>
    /// The clock stands at 1.5 seconds past the full minute. Cutting gives a value ending in 201,
    /// where rounding up would give 202.
    /// </summary>
    [Fact]
    public void EpochTimeCutsTheFractionOff() => Assert.Equal(1780315201L, Velmira.Utils.GetEpochTime());
}
