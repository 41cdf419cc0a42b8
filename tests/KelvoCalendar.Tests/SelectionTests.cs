/*
 * Checks which popups KelvoCalendarRemoteContentProvider offers for a state, in what order and
 * with which image names. Feed hands popup records straight to the provider's ProcessReply,
 * Entered builds a state with a PageOpen trigger, and Selected runs the selection and returns
 * popup names plus any failure text. Stored saves images up front for tests that need a popup to
 * be ready. Tests that care about downloads start a picture server and look at its requests or
 * errors.
 */
using Engine.Graphics;
using Engine.Platform;
using static KelvoCalendar.Tests.Popups_;
using Op = KelvoCalendar.PopupCondition.OperatorType;
using T = KelvoCalendar.PopupCondition.Type;

namespace KelvoCalendar.Tests;

public class SelectionTests : ProviderTest
{
    /// <summary>
    /// Points at a closed address, so popups reach the provider only through Feed.
    /// </summary>
    private readonly KelvoCalendarRemoteContentProvider _provider = Remote(WebTestServer.ClosedUrl(""));

    /// <summary>
    /// Settle completes the reply before returning, so the next line of a test already sees the new
    /// list.
    /// </summary>
    private void Feed(params PopupConfig[] popups) => Settle(_provider.ProcessReply(Reply("d", popups)));

    private static AppState Entered(string page = "Home") => AppState.Reducer(AppState.Initial(), new EnterSceneEvent(page));

    /// <summary>Stores the popup's three images, as a finished download would.</summary>
    private static PopupConfig Stored(PopupConfig popup)
    {
        // Image ids derive from the popup id: popup 1 gets 11, 12 and 13, popup 5 gets 51, 52 and
        // 53. The tests expect these numbers at the end of the texture names.
        popup.mainBg = new UIImageComponent { id = popup.id * 10 + 1 };
        popup.button = new UIButtonComponent { id = popup.id * 10 + 2 };
        popup.closeBt = new UIImageComponent { id = popup.id * 10 + 3 };
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        // The suffix picks the last digit: BG_ gives 1, CLOSE_ gives 3 and the plain button name
        // falls through to 2. The ids must match those set above, or the popup's images would not
        // be found.
        foreach (var name in new[] { "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_" })
            Files.SaveTexture(name + (popup.id * 10 + (name.EndsWith("BG_", StringComparison.Ordinal) ? 1 : name.EndsWith("CLOSE_", StringComparison.Ordinal) ? 3 : 2)), texture);
        // The thumbnail is named after its own image id, which the Popup helper sets to the popup
        // id, hence THUMB_1 for popup 1.
        if (popup.isThumbnail) Files.SaveTexture("KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB_" + popup.thumbnail!.mainBg!.id, texture);
        return popup;
    }

    private string[] Selected(AppState state, out string? failure)
    {
        var (value, error) = Settle(_provider.AttemptGetSatisfiedPopup(state));
        failure = error?.Message;
        // A failed attempt has no value and becomes an empty array, so callers must look at
        // failure to tell it from an empty selection.
        return value?.Select(w => w.popupConfig!.name!).ToArray() ?? Array.Empty<string>();
    }

    [Fact]
    public void The_selection_fails_without_popups_without_a_trigger_and_for_an_unused_trigger()
    {
        Selected(Entered(), out var failure);
        Assert.Equal("No Popups", failure);

        Feed(Popup(1, Trigger.Type.PhotoSaved));
        // The initial state has had no event and so carries no trigger, although a popup is now
        // known.
        Selected(AppState.Initial(), out failure);
        Assert.Equal("No Trigger", failure);
        // Entering a page sets PageOpen, while the only popup waits for PhotoSaved.
        Selected(Entered(), out failure);
        Assert.Equal("Latest events did not satisfy any popup conditions :(", failure);
    }

    [Fact]
    public void Candidates_come_best_progress_first_and_equal_ones_in_feed_order()
    {
        // No photo has been saved, so "less than 100" passes for the first three. Popup 4 waits
        // for another trigger and is left out.
        PopupConfig Passing(int id) => Popup(id, conditions: Condition(T.PhotoSaved, Op.LessThan, "100"));
        Feed(Passing(1), Passing(2), Passing(3), Popup(4, Trigger.Type.PhotoSaved));
        // Progress is left by the previous evaluation; the feed's records start at 0.
        float[] progress = { 50f, 80f, 50f };
        // Written to the provider's own records after the feed is processed. With 50, 80 and 50,
        // popup 2 leads and the tie between 1 and 3 keeps feed order.
        for (int i = 0; i < 3; i++) _provider.Popups[i].trigger!.conditions![0].Progress = progress[i];

        Assert.Equal(new[] { "popup 2", "popup 1", "popup 3" }, Selected(Entered(), out _));
    }

    [Fact]
    public void Popups_that_open_this_game_or_fail_their_conditions_are_left_out()
    {
        var self = Popup(1);
        self.action = new PopupAction { actionId = PopupAction.Type.OpenGame, gameId = KelvoCalendarManager.GameID };
        var other = Popup(2);
        other.action = new PopupAction { actionId = PopupAction.Type.OpenGame, gameId = 201 };
        // The third popup wants the gameplay page, but the state has entered Home. Only popup 2
        // remains, as its game id differs from this game's.
        Feed(self, other, Popup(3, conditions: Condition(T.Page, Op.None, "[gameplay]")));

        var selected = Selected(Entered(), out var failure);
        Assert.Null(failure);
        Assert.Equal(new[] { "popup 2" }, selected);
    }

    [Theory]
    [InlineData(BuildTarget.Android, new[] { "popup 2" })]
    [InlineData(BuildTarget.IOS, new[] { "popup 1", "popup 2" })]
    public void Bundle_links_are_offered_only_outside_android(BuildTarget platform, string[] expected)
    {
        // Replaces the Android default set by the base constructor; Dispose resets it after each
        // row.
        BuildFlags.Set(platform);
        var bundle = Popup(1);
        bundle.action = new PopupAction { actionId = PopupAction.Type.OpenBundleLink };
        Feed(bundle, Popup(2));

        Assert.Equal(expected, Selected(Entered(), out _));
    }

    [Fact]
    public void A_ready_popup_comes_with_its_image_names_and_an_unready_one_bare_without_a_download()
    {
        using var server = PictureServer(() => "");
        var ready = Stored(Popup(1, thumbnailPriority: 2));
        var unready = Pictured(2, server.Url(""), (7, "a"), (8, "b"), (9, "c"));
        Feed(ready, unready);
        // Readiness is established here from the images already stored, which is why the server
        // still has no requests at the end.
        Settle(_provider.AttemptGetTextures(ready));

        var (wrappers, _) = Settle(_provider.AttemptGetSatisfiedPopup(Entered()));

        var first = wrappers![0];
        Assert.Equal(("KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_11", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_12",
            "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE_13", "KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB_1"),
            (first.mainBgTextureName, first.buttonTextureName, first.closeBtTextureName, first.thumbnailTextureName));
        Assert.True(first.isRemote);
        // An unready popup is still offered, with its record and remote flag but no texture names,
        // and selecting it starts no download.
        var bare = wrappers[1];
        Assert.Equal(2, bare.popupConfig!.id);
        Assert.Null(bare.mainBgTextureName);
        Assert.True(bare.isRemote);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Look_ups_by_id_follow_the_current_list()
    {
        // Nothing has been fed yet, so the look-up fails through the attempt's error and does not
        // throw.
        var (_, error) = Settle(_provider.AttemptGetPopupById(5));
        Assert.Equal("Popup with Id: 5 not found", error!.Message);
        Assert.IsType<KeyNotFoundException>(error);

        Feed(Stored(Popup(5)));
        var (wrapper, _) = Settle(_provider.AttemptGetPopupById(5));
        Assert.Equal("KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG_51", wrapper!.mainBgTextureName);
        Assert.True(_provider.IsPopupTexturesReady(5));
        Assert.Equal(new[] { "popup 5" }, Selected(Entered(), out _));
    }

    [Fact]
    public void A_look_up_whose_image_fails_fails_and_marks_the_popup_unready()
    {
        using var server = PictureServer(() => "");
        // The second of three pictures is the one that fails, and that is enough to fail the whole
        // look-up.
        Feed(Pictured(6, server.Url(""), (1, "a"), (2, "bad"), (3, "c")));

        var (_, error) = Settle(_provider.AttemptGetPopupById(6));

        Assert.True(Assert.IsType<Networking.HttpRequestException>(error).IsHttpError);
        Assert.False(_provider.IsPopupTexturesReady(6));
    }
}
