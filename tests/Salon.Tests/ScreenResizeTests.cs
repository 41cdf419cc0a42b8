/*
 * Checks that resizing a running screen gives the same layout as starting it at the new size. The
 * one theory calls Play twice, once directly at the target size and once at another size with a
 * resize on the way, and compares the two layout snapshots. Play drives a rig to the named state,
 * using one kind of rig for names that begin with "nail" and another for the rest. Both runs go
 * through the same steps and waits, so the resize is the only planned difference between them.
 */
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Tweening;
using FullHandView;
using HandDecoration;
using KelvoCore;
using TestSupport;

namespace Salon.Tests;

/// <summary>
/// A screen re-lays itself when the window changes shape: each screen of the road, played to a state at
/// one size and then resized, shows every object where a fresh start at the new size puts it, and keeps
/// what the child made.
/// </summary>
public sealed class ScreenResizeTests
{
    /// <summary>The screens of the road and a state of each: a name, the rig it needs and the play that leads there.</summary>
    public static readonly TheoryData<string, string, string> Cases = new()
    {
        { "home", "1280x720", "1080x1920" },
        { "home", "1080x1920", "2560x1080" },
        { "home-thumbnails", "1280x800", "800x600" },
        { "home-thumbnails", "800x600", "1920x1080" },
        { "themes", "1280x720", "900x1200" },
        { "themes-third-card", "1280x800", "1366x768" },
        { "themes-third-card", "1366x768", "800x600" },
        { "themes-third-card-moving", "1280x800", "800x600" },
        { "album", "1024x768", "720x1560" },
        { "album", "1080x1920", "1280x720" },
        { "hand", "1280x720", "1080x1920" },
        { "hand-shapes", "1080x1920", "1280x720" },
        { "hand-shapes", "800x600", "720x1560" },
        { "nail", "1280x720", "1080x1920" },
        { "nail-sticker", "1080x1920", "1024x768" },
        { "nail-brushes", "900x1200", "2560x1080" },
        { "full-hand", "1280x720", "1080x1920" },
        { "decoration", "1080x1920", "1280x720" },
        { "decoration-bracelets", "1280x720", "900x1200" },
        { "photo", "1024x768", "1080x1920" },
        { "photo", "720x1560", "2560x1080" },
        { "game-over", "1280x720", "900x1200" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AResizedScreenLaysOutAsAFreshStartAtTheNewSize(string screen, string from, string to)
    {
        // The runs follow one another. Play disposes its rig on return, so the first host is gone
        // before the second starts.
        var fresh = Play(screen, to, resizeTo: null);
        var resized = Play(screen, from, resizeTo: to);

        // Two empty snapshots would compare as equal, so a minimum number of objects guards
        // against a screen that never came up.
        Assert.True(fresh.Count > 10, $"only {fresh.Count} objects on show");
        var faults = LayoutSnapshot.Differences(fresh, resized);
        Assert.True(faults.Count == 0, $"{screen} {from} -> {to}:\n" + string.Join('\n', faults.Take(30)));
    }

    /// <summary>A popup of the feed, without a countdown, in a thumbnail slot (1 to 5).</summary>
    private static KelvoCalendar.PopupConfigWrapper InSlot(int priority) => new()
    {
        isRemote = true,
        popupConfig = new KelvoCalendar.PopupConfig
        {
            id = priority,
            productId = 900 + priority,
            name = "popup " + priority,
            isThumbnail = true,
            thumbnail = new KelvoCalendar.PopupThumbnailConfig { priority = priority },
        },
    };

    /// <summary>Plays to the screen's state at one size, resizes when asked, and takes the layout.</summary>
    private static Dictionary<string, LayoutSnapshot.Box> Play(string screen, string shape, string? resizeTo)
    {
        // The size is given as text such as "1280x720" and split into width and height by the
        // rig's helper.
        var (w, h) = DecorationRig.Size(shape);
        void Resize(HeadlessHost host)
        {
            // With no target size this does nothing, so the fresh run can share the whole path
            // below. Otherwise three steps after the resize let the screen lay itself out again.
            if (resizeTo == null) return;
            var (rw, rh) = DecorationRig.Size(resizeTo);
            host.Resize(rw, rh);
            host.Step(3);
        }
        // The prefix picks the rig, so any new screen name that begins with "nail" is played here
        // and never reaches the switch below.
        if (screen.StartsWith("nail", StringComparison.Ordinal))
        {
            // This rig takes its size when built, whereas the other one is resized after
            // construction.
            using var nail = new NailSceneRig(width: w, height: h);
            nail.Host.RunSeconds(1);
            if (screen == "nail-sticker")
            {
                nail.ChooseType(NailGamePlay.GameType.Stickers);
                // Dragging the first thumbnail out to the nail places a sticker, so the comparison
                // also covers something the player made.
                nail.PullOut(nail.Thumbs[0], nail.BelowNailMiddle());
                nail.Host.RunSeconds(0.5);
            }
            if (screen == "nail-brushes")
            {
                nail.Click(NailSceneRig.At("OpenButton"));
                nail.Host.RunSeconds(0.5);
            }
            Resize(nail.Host);
            nail.Host.RunSeconds(0.5);
            // The snapshot is taken before the using declaration disposes the rig, since a return
            // value is evaluated first.
            return LayoutSnapshot.Take();
        }
        using var rig = new DecorationRig();
        // The starting size is set before any scene is loaded, so the scene's first layout is
        // already made for it.
        rig.Host.Resize(w, h);
        rig.Host.Step(2);
        switch (screen)
        {
            case "home": rig.Load("Home"); break;
            case "home-thumbnails":
                // The popup templates are registered before Home loads, and the thumbnails are
                // shown only after the scene has run for a second.
                KelvoCalendar.PopupTemplates.Register();
                rig.Load("Home");
                rig.Host.RunSeconds(1);
                for (int slot = 1; slot <= 2; slot++) rig.Rig.Calendar.ShowPopupThumbnail(InSlot(slot));
                break;
            case "themes": rig.Load("SelectTheme"); break;
            case "themes-third-card":
            case "themes-third-card-moving":
                // a later visit focuses a card away from the row's start
                PlayerPrefs.SetInt(SelectTheme.SelectThemeManager.FOCUS_INDEX_KEY, 2);
                // The focus index has to be stored before the load, because the scene picks its
                // card on entry. It counts from zero, so 2 is the third card. Both names share
                // this set-up and differ only in the wait after the switch.
                rig.Load("SelectTheme");
                break;
            case "album":
                // Each picture and its thumbnail are saved under the same stamp, and the two
                // stamps differ by one. The files must exist before Album is loaded.
                for (int i = 0; i < 2; i++)
                {
                    string stamp = (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture);
                    rig.Rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, new Texture2D(64, 36));
                    rig.Rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, new Texture2D(32, 18));
                }
                rig.Load("Album");
                break;
            case "hand":
            case "hand-shapes":
                rig.Load("HandGamePlay");
                rig.Host.RunSeconds(1.6);
                if (screen == "hand-shapes")
                {
                    // The shapes state is the step after the one the scene opens with, so it is
                    // reached by moving on from there.
                    HandGamePlay.HandGamePlayManager.Instance!.GoToNextStep();
                    rig.Host.RunSeconds(1);
                }
                break;
            case "full-hand": rig.Load(FullHandViewScene.SCENE_NAME); break;
            // Handles both decoration states, the photo and the game over screen. A name without a
            // case of its own also ends up here and is played as plain decoration.
            default:
                var manager = rig.OpenDecoration();
                if (screen == "decoration-bracelets") manager.SetGameType(HandDecoration.GameType.Bracelets);
                // Game over lies beyond the photo, so both names finish the hand first and wait
                // for the logo.
                if (screen is "photo" or "game-over")
                {
                    manager.FinishHand();
                    // RunUntil gives up at its limit and returns false, so the assert turns a
                    // state that was never reached into a failure here rather than a puzzling
                    // layout difference later.
                    Assert.True(rig.Host.RunUntil(() => OuterScenesRig.Find("Logo").activeSelf, 600));
                }
                if (screen == "game-over")
                {
                    rig.Host.RunSeconds(1);
                    manager.Next();
                    // The scene may not be known yet, in which case the lookup gives null.
                    // Comparing with true counts that as not loaded.
                    Assert.True(rig.Host.RunUntil(() => SceneManager.GetSceneByName(GameOver.GameOverScene.SCENE_NAME)?.isLoaded == true, 300));
                }
                break;
        }
        // resized at rest, or while the theme choice still moves to its card
        rig.Host.RunSeconds(screen.EndsWith("-moving", StringComparison.Ordinal) ? 0.2 : 1.5);
        // For the "-moving" name only 0.2 s have passed, so the resize interrupts the focusing
        // move. The second that follows lets it end, and both snapshots are then taken at rest.
        Resize(rig.Host);
        rig.Host.RunSeconds(1);
        return LayoutSnapshot.Take();
    }
}
