/*
 * Checks that a screen resize under an open window ends in the layout the window gets when opened
 * at that size. The theory calls Open twice per case, once straight at the target size and once at
 * another size followed by a resize, then compares the two snapshots. Open disposes its own rig
 * before returning, so the first host is gone when the second starts.
 */
using Engine;
using KelvoCore;
using TestSupport;

namespace KelvoCore.Tests;

/// <summary>
/// A window stays open through a resize and lays itself out for the new screen: each of the framework's
/// windows, and the language chooser, opened at one size and resized, stands where it would have stood
/// had it been opened at the new size.
/// </summary>
public sealed class WindowResizeTests
{
    /// <summary>
    /// Columns are window, starting size and final size; "gate" and "toast" are keys for the switch
    /// in Open, not window names.
    /// </summary>
    public static readonly TheoryData<string, string, string> Cases = new()
    {
        { Constants.WindowsNames.ForParents, "1280x720", "1080x1920" },
        { Constants.WindowsNames.ForParents, "1080x1920", "2560x1080" },
        { Constants.WindowsNames.PrivacyPolicy, "1280x720", "900x1200" },
        { Constants.WindowsNames.RateUs, "1024x768", "720x1560" },
        { Constants.WindowsNames.RateUs, "720x1560", "1280x720" },
        { "gate", "1280x720", "1080x1920" },
        { "toast", "1080x1920", "1280x720" },
        { Constants.ScenesNames.Languages, "1280x720", "1080x1920" },
        { Constants.ScenesNames.Languages, "900x1200", "2560x1080" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOpenWindowLaysOutAsOneOpenedAtTheNewSize(string window, string from, string to)
    {
        var fresh = Open(window, to, resizeTo: null);
        var resized = Open(window, from, resizeTo: to);

        // Two nearly empty snapshots would match each other, so a window that failed to show must
        // fail here first.
        Assert.True(fresh.Count > 5, $"only {fresh.Count} objects on show");
        var faults = LayoutSnapshot.Differences(fresh, resized);
        Assert.True(faults.Count == 0, $"{window} {from} -> {to}:\n" + string.Join('\n', faults.Take(30)));
    }

    private static Dictionary<string, LayoutSnapshot.Box> Open(string window, string shape, string? resizeTo)
    {
        var (w, h) = ScreenShape.Parse(shape);
        using var rig = new WindowRig(w, h);
        switch (window)
        {
            case "gate": rig.Manager.OpenPerentalControlWithAction(null, null); break;
            case "toast": rig.Manager.OpenNotification("A message that takes a line or two"); break;
            case Constants.ScenesNames.Languages:
                // The rig's build list lacks the language chooser, so it is appended before the
                // scene is loaded on top of the rig's own.
                SceneManager.SetBuildList(WindowRig.Scenes.Append(Constants.ScenesNames.Languages).ToArray());
                SceneManager.LoadScene(Constants.ScenesNames.Languages, LoadSceneMode.Additive);
                break;
            default: Assert.NotNull(rig.Manager.OpenWindow(window)); break;
        }
        rig.Host.RunSeconds(1.5);
        if (resizeTo != null)
        {
            var (rw, rh) = ScreenShape.Parse(resizeTo);
            rig.Host.Resize(rw, rh);
            rig.Host.RunSeconds(0.5);
        }
        // The snapshot is taken before the using declaration disposes the rig.
        return LayoutSnapshot.Take();
    }
}
