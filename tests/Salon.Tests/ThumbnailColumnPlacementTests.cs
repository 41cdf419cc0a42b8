using Engine;
using Engine.UI;
using KelvoCalendar;

namespace Salon.Tests;

/// <summary>
/// The scheduler's column of popup thumbnails, every row taken, lies on the screen and covers neither a
/// control nor the title art of the page it stands on: Home and the theme choice, at landscape shapes from
/// 21:9 to 4:3, nearly square ones, and portrait ones from 3:4 to 9:19.5.
/// </summary>
public sealed class ThumbnailColumnPlacementTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (scene, art) in Pages)
            foreach (var (w, h) in new[] { (1680, 720), (1280, 720), (1024, 768), (800, 600), (1000, 990), (990, 1000), (600, 800), (768, 1024), (900, 1200), (1080, 1920), (720, 1560) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>Each page with the title art a thumbnail must leave clear.</summary>
    private static readonly (string scene, string art)[] Pages = { ("Home", "Logo"), ("SelectTheme", "Title") };

    /// <summary>A popup of the feed in a thumbnail slot (1 to 5), with a countdown of 100 hours: its pill is the widest.</summary>
    private static PopupConfigWrapper InSlot(int priority) => new()
    {
        isRemote = true,
        popupConfig = new PopupConfig
        {
            id = priority,
            productId = 900 + priority,
            name = "popup " + priority,
            isThumbnail = true,
            isTimer = true,
            timer = new PopupTimerConfig { timerDuration = 100 },
            thumbnail = new PopupThumbnailConfig { priority = priority },
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFullColumnCoversNoControlAndNoTitleArt(string scene, int width, int height)
    {
        using var rig = new OuterScenesRig(width, height);
        PopupTemplates.Register();
        rig.Load(scene);
        rig.Host.RunSeconds(1.0);
        for (int slot = 1; slot <= 5; slot++) rig.Calendar.ShowPopupThumbnail(InSlot(slot));
        rig.Host.RunSeconds(1.0); // they grow in

        var thumbs = EngineObject.FindObjectsOfType<KelvoCalendarThumbnailDisplay>();
        Assert.Equal(5, thumbs.Length);
        var screen = new Rect(0, 0, width, height);
        // what a thumbnail shows: its frame and its countdown's pill, which may reach past its sides
        var covered = thumbs.SelectMany(t => new[]
        {
            (name: "thumbnail " + t.PopupConfig!.id, r: t.gameObject.rectTransform.GetWorldBounds()),
            (name: "the pill of thumbnail " + t.PopupConfig!.id, r: t._timerBackground!.gameObject.rectTransform.GetWorldBounds()),
        }).ToList();
        var art = Pages.Single(p => p.scene == scene).art;
        var keepClear = EngineObject.FindObjectsOfType<Selectable>()
            .Where(s => s.gameObject.activeInHierarchy && s.IsInteractable() && s.GetComponentInParent<KelvoCalendarThumbnailDisplay>() == null)
            .Select(s => (name: s.name, r: s.gameObject.rectTransform.GetWorldBounds()))
            .Where(c => c.r.Overlaps(screen))
            .Append((name: art, r: OuterScenesRig.Find(art).rectTransform.GetWorldBounds()))
            .ToList();

        var faults = new List<string>();
        foreach (var (name, r) in covered)
        {
            if (r.xMin < 0 || r.yMin < 0 || r.xMax > width || r.yMax > height) faults.Add($"{name} at {r} is not inside the screen");
            foreach (var (other, o) in keepClear.Where(c => c.r.Overlaps(r))) faults.Add($"{name} at {r} covers {other} at {o}");
        }
        for (int i = 0; i < thumbs.Length; i++)
            for (int j = i + 1; j < thumbs.Length; j++)
                if (covered[2 * i].r.Overlaps(covered[2 * j].r)) faults.Add($"{covered[2 * i].name} overlaps {covered[2 * j].name}");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
