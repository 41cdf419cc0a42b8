using System.Globalization;
using Album;
using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

namespace Salon.Tests;

public sealed class AlbumTests : IDisposable
{
    /// <summary>
    /// Owns the file store, the scenes and the host of one test, so saved pictures do not carry
    /// over to the next.
    /// </summary>
    private readonly OuterScenesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Texture2D Picture(int width, int height, Color32 colour)
    {
        var t = new Texture2D(width, height, TextureFormat.RGB24, false);
        var px = new Color32[width * height];
        Array.Fill(px, colour);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>Saves pictures the way the photo shoot does: full picture, then its thumbnail, oldest first.</summary>
    private void SavePictures(int count, long firstStamp = 1_700_000_000)
    {
        for (int i = 0; i < count; i++)
        {
            // The stamp rises with i, so the last pair saved is the newest. With three pictures
            // the names end in 1700000000, 1700000001 and 1700000002.
            string stamp = (firstStamp + i).ToString(CultureInfo.InvariantCulture);
            _rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, Picture(64, 36, new Color32(200, 50, (byte)i, 255)));
            _rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, Picture(32, 18, new Color32(50, 200, (byte)i, 255)));
        }
    }

    /// <summary>
    /// Looks the panel up at each use, so it needs a loaded scene that contains one.
    /// </summary>
    private static PicturesPanel Panel => OuterScenesRig.Find<PicturesPanel>();

    /// <summary>
    /// Skips inactive cells, since pooled cells without a picture stay in the list. The names come
    /// back in grid order and hold the stamp without its prefix.
    /// </summary>
    private static List<string> ActiveCells() =>
        Panel.PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.PictureName).ToList();

    /// <summary>
    /// The label counts from one while CurrentPage counts from zero, so "2" goes with page index 1.
    /// </summary>
    private static string PageNumber => ((Text)OuterScenesRig.Find("Number").GetComponent<Text>()!).text;

    [Fact]
    public void AnEmptyAlbumShowsPageOneWithoutPageButtons_AndPagingOnlyPlaysItsSound()
    {
        _rig.Load("Album");
        Assert.Equal(new[] { 0 }, Panel.Pages.Select(p => p.Count));
        Assert.Equal("1", PageNumber);
        Assert.True(OuterScenesRig.Find("EmptyAlbum").activeSelf);
        Assert.All(new[] { "NextPage", "PreviousPage", "PageNumber" }, n => Assert.False(OuterScenesRig.Find(n).activeInHierarchy));
        _rig.ClearPlayed();
        Panel.GoToNextPage();
        Panel.GoToPreviousPage();
        Assert.Equal(new[] { "Buttons Right Menu", "Buttons Right Menu" }, _rig.Played);
        Assert.Equal(0, Panel.CurrentPage);
        Assert.Equal("1", PageNumber);
        Assert.Empty(_rig.Host.Log.Errors);
    }

    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1080, 1920)]
    [InlineData(4, 1024, 768)]
    public void AFewPicturesFillThePageInsteadOfSittingSmallInIt_AndOnePageHasNoPageButtons(int count, int width, int height)
    {
        _rig.Host.Resize(width, height);
        _rig.Host.Step();
        SavePictures(count);
        _rig.Load("Album");
        var panel = Panel.gameObject.rectTransform.GetWorldBounds();
        var cells = Panel.PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.rectTransform.GetWorldBounds()).ToList();
        Assert.Equal(count, cells.Count);
        var covered = Rect.MinMaxRect(cells.Min(c => c.xMin), cells.Min(c => c.yMin), cells.Max(c => c.xMax), cells.Max(c => c.yMax));
        // the cells stay inside the panel and, at the pictures' shape, fill its width or its height, or are as
        // large as a thumbnail of the album (256 pixels high) may be drawn: twice its size
        Assert.True(covered.xMin >= panel.xMin - 1 && covered.xMax <= panel.xMax + 1 && covered.yMin >= panel.yMin - 1 && covered.yMax <= panel.yMax + 1, $"{covered} outside {panel}");
        float largest = 2 * HandDecoration.HandDecorationManager.THUMBNAIL_HEIGHT;
        Assert.True(covered.width > 0.9f * panel.width || covered.height > 0.9f * panel.height || cells.All(c => c.height >= largest), $"{covered} is small in {panel}");
        Assert.InRange(covered.center.x, panel.center.x - 1, panel.center.x + 1);
        Assert.False(OuterScenesRig.Find("NextPage").activeInHierarchy);
        // each picture fills its cell's frame at its own shape
        foreach (var item in Panel.PictureItems.Where(c => c.gameObject.activeSelf))
        {
            var (cell, picture) = (item.gameObject.rectTransform.GetWorldBounds(), item._image!.rectTransform.GetWorldBounds());
            Assert.True(picture.width > 0.8f * cell.width || picture.height > 0.8f * cell.height, $"{picture} is small in {cell}");
        }
    }

    [Fact]
    public void PicturesComeNewestFirstNineToAPage_AndPagingWrapsBothWays()
    {
        SavePictures(11);
        // names of the framework and the scheduler in the same store are passed over
        _rig.Files.SaveTexture("KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB_4", Picture(8, 8, new Color32(1, 2, 3, 255)));
        _rig.Load("Album");
        Assert.Equal(9, Panel.PicturesPerPage);
        Assert.Equal(new[] { 9, 2 }, Panel.Pages.Select(p => p.Count));
        // The index runs on across pages: the first page holds 0 to 8 and the second 9 and 10.
        Assert.Equal(Enumerable.Range(0, 11), Panel.Pages.SelectMany(p => p).Select(c => c.index));
        // Range(2, 9) gives 2 to 10. Reversed, that is the nine newest stamps from 1700000010 down
        // to 1700000002.
        Assert.Equal(Enumerable.Range(2, 9).Reverse().Select(i => (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture)), ActiveCells());
        Assert.False(OuterScenesRig.Find("EmptyAlbum").activeSelf);

        _rig.Tap("NextPage");
        Assert.Equal(("2", 1), (PageNumber, Panel.CurrentPage));
        Assert.Equal(new[] { "1700000001", "1700000000" }, ActiveCells());
        Assert.Equal(9, Panel.PictureItems.Count); // the cells are pooled across pages
        // The second page is the last, so going forward returns to the first. The later tap on
        // PreviousPage goes the other way, from index 0 to 1.
        _rig.Tap("NextPage");
        Assert.Equal(("1", 0), (PageNumber, Panel.CurrentPage));
        Assert.Equal(9, ActiveCells().Count);
        _rig.Tap("PreviousPage");
        Assert.Equal(("2", 1), (PageNumber, Panel.CurrentPage));
    }

    [Fact]
    public void TheWheelOverTheGridTurnsThePagesAndStopsAtTheFirstAndTheLast()
    {
        SavePictures(20);
        _rig.Load("Album");
        OuterScenesRig.WaitForTaps(_rig.Host);
        // beside the cells, over the grid's clear surface
        var panel = Panel.gameObject.rectTransform;
        var beside = (Vector2)panel.TransformPoint((Vector3)(panel.rect.min + new Vector2(5, 5)));
        var hits = new List<Engine.Events.RaycastResult>();
        Engine.Events.EventSystem.current!.RaycastAll(new Engine.Events.PointerEventData(null) { position = beside }, hits);
        Assert.Same(Panel.gameObject, hits[0].gameObject);
        _rig.Host.PointerMove(beside);
        var pages = new List<int>();
        foreach (var turn in new[] { -1f, -1f, -1f, 1f, 1f, 1f })
        {
            Input.FeedScroll(new Vector2(0, turn));
            _rig.Host.Step();
            pages.Add(Panel.CurrentPage);
        }
        Assert.Equal(new[] { 1, 2, 2, 1, 0, 0 }, pages);
        Assert.Equal(4, _rig.Played.Count(c => c == "Buttons Right Menu"));
    }

    [Theory]
    [InlineData(250f, 9)]  // two rows still get nine pictures
    [InlineData(420f, 12)] // four rows
    public void PageSizeIsRowsOfThreeThatTheGridHolds_AtLeastNine(float panelHeight, int expected)
    {
        _rig.Load("Blank");
        var panelObject = new GameObject("Panel", typeof(RectTransform));
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(panelObject.transform, false);
        // With cells 100 high, a panel of 250 holds two rows, and 2 x 3 = 6 is raised to nine. A
        // panel of 420 holds four rows and gives 12. The width of 900 has room for six cells of
        // 150, yet a row still counts as three.
        content.AddComponent<GridLayoutGroup>().cellSize = new Vector2(150, 100);
        panelObject.rectTransform.sizeDelta = new Vector2(900, panelHeight);
        var panel = panelObject.AddComponent<PicturesPanel>();
        panel._content = content.transform;
        // Called directly because this panel is put together by hand, without the album scene
        // around it.
        panel.CalculatePicturesPerPage();
        Assert.Equal(expected, panel.PicturesPerPage);
    }

    [Fact]
    public void ATapShowsTheFullPicture_LoadedOnceForTwoTaps_AndCloseHidesIt()
    {
        SavePictures(2);
        _rig.Load("Album");
        // The first cell holds the newest picture.
        var cell = Panel.PictureItems[0];
        var overlay = OuterScenesRig.Find<PictureFullView>();
        Assert.False(overlay.gameObject.activeSelf);
        _rig.ClearPlayed();

        _rig.Tap(cell.gameObject);
        Assert.True(overlay.gameObject.activeSelf);
        var shown = overlay._image!.sprite!;
        Assert.Equal((64, 36), (shown.texture.width, shown.texture.height)); // the full picture, not the thumbnail
        _rig.Tap("Close");
        Assert.False(overlay.gameObject.activeSelf);
        _rig.Tap(cell.gameObject);
        // The same sprite object after closing and tapping again shows that the picture was kept
        // and not loaded a second time.
        Assert.Same(shown, overlay._image.sprite);
        Assert.Equal(new[] { "Buttons Right Menu", "Buttons Right Menu", "Buttons Right Menu" }, _rig.Played);
    }

    [Fact]
    public void AMissingThumbnailLeavesItsCellEmpty_AndAMissingPictureShowsNothing()
    {
        SavePictures(3);
        string folder = Application.persistentDataPath;
        // The files are removed behind the store's back, so their names are still listed. The
        // middle picture loses its thumbnail and the newest its full version.
        File.Delete(Path.Combine(folder, "Velmira_AlbumPicture_Thumb_1700000001.png"));
        File.Delete(Path.Combine(folder, "Velmira_AlbumPicture_1700000002.png"));
        _rig.Load("Album");

        Assert.Contains(_rig.Host.Log.Errors, e => e == "Cant find icon for name Velmira_AlbumPicture_Thumb_1700000001");
        // The cell without a thumbnail is hidden but keeps its slot, so the older picture stays
        // third instead of moving up.
        Assert.Equal(new[] { true, false, true }, Panel.PictureItems.Select(c => c.gameObject.activeSelf));
        Assert.Equal(new[] { "1700000002", "1700000000" }, ActiveCells());

        // This cell looks normal because its thumbnail exists. The missing full picture shows up
        // on the tap, which logs the error and leaves the overlay closed.
        _rig.Tap(Panel.PictureItems[0].gameObject);
        Assert.Contains(_rig.Host.Log.Errors, e => e == "No picture with name Velmira_AlbumPicture_1700000002 found");
        Assert.False(OuterScenesRig.Find<PictureFullView>().gameObject.activeSelf);
    }

    [Fact]
    public void ShowingAPageOutOfRangeLogsAndChangesNothing()
    {
        _rig.Load("Album");
        // The empty album has one page, so 0 is its sole valid index.
        Panel.ShowPage(3);
        Assert.Contains(_rig.Host.Log.Errors, e => e == "index requested is 3 and _pagesOfConfigs.Count is 1");
        Assert.Equal("1", PageNumber);
    }
}

/// <summary>
/// The album holding pictures taken on screens of both shapes, at landscape and upright screens, on a full first
/// page and on a second page of two pictures drawn large: every picture lies inside its frame's hole (the
/// frame's art is read for where its hole is), in its cell and in the full view, one taken on the screen filling
/// it, and no two cells overlap.
/// </summary>
public sealed class AlbumPicturesInTheirFramesTests
{
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 1)]
    [InlineData(1024, 768, 1)]
    [InlineData(800, 600, 0)]
    [InlineData(720, 1560, 0)]
    [InlineData(1080, 1920, 0)]
    public void EveryPictureLiesInsideItsFramesHole(int width, int height, int page)
    {
        using var rig = new OuterScenesRig(width, height);
        // thumbnails as the photo shoot makes them: 256 high, as wide as the screen's shape was (11: a second page
        // of two), the oldest and the newest taken on this screen
        int here = 256 * width / height;
        var shapes = new[] { (here, 256), (118, 256), (192, 256), (341, 256), (554, 256), (118, 256), (455, 256), (144, 256), (554, 256), (118, 256), (here, 256) };
        for (int i = 0; i < shapes.Length; i++)
        {
            string stamp = (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture);
            var (w, h) = shapes[i];
            var thumb = new Texture2D(w, h, TextureFormat.RGB24, false);
            thumb.Apply();
            rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, thumb);
            rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, thumb);
        }
        rig.Load("Album");
        rig.Host.Step(2);
        if (page == 1)
        {
            rig.Tap("NextPage");
            rig.Host.Step(2);
        }

        var panel = OuterScenesRig.Find<PicturesPanel>();
        var cells = panel.PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject).ToList();
        Assert.Equal(page == 0 ? Math.Min(shapes.Length, panel.PicturesPerPage) : shapes.Length - panel.PicturesPerPage, cells.Count);
        var faults = new List<string>();
        foreach (var cell in cells)
        {
            var hole = Hole(cell.GetComponent<Image>()!);
            var picture = cell.transform.Find("Picture")!.gameObject.rectTransform.GetWorldBounds();
            string name = cell.GetComponent<PictureItem>()!.PictureName;
            if (!Inside(picture, hole)) faults.Add($"the picture of cell {name} at {picture} leaves its frame's hole {hole}");
            // a picture taken on this screen fills its hole
            bool takenHere = name is "1700000000" or "1700000010";
            if (takenHere && (picture.width < hole.width - 3f || picture.height < hole.height - 3f)) faults.Add($"the picture of cell {name} at {picture}, taken on this screen, leaves room in its frame's hole {hole}");
        }
        var rects = cells.Select(c => c.rectTransform.GetWorldBounds()).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (rects[i].Overlaps(rects[j])) faults.Add($"cells {i} and {j} overlap");

        // a picture taken upright, shown whole
        var upright = cells.First(c => c.transform.Find("Picture")!.gameObject.rectTransform.GetWorldBounds() is var r && r.height > r.width);
        rig.Tap(upright);
        rig.Host.Step(2);
        var view = OuterScenesRig.Find("PictureFullView").transform;
        var shown = view.Find("Frame/Picture")!.GetComponent<Image>()!;
        var frameHole = Hole(view.Find("Frame")!.GetComponent<Image>()!);
        var drawn = Fitted(shown.rectTransform.GetWorldBounds(), shown.sprite!.rect.width / shown.sprite.rect.height);
        if (!Inside(drawn, frameHole)) faults.Add($"the full picture drawn at {drawn} leaves its frame's hole {frameHole}");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static bool Inside(Rect a, Rect b) => a.xMin >= b.xMin - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMin >= b.yMin - 0.5f && a.yMax <= b.yMax + 0.5f;

    /// <summary>The rectangle a picture of that shape is drawn in when it keeps its shape inside the box.</summary>
    private static Rect Fitted(Rect box, float aspect)
    {
        float w = Math.Min(box.width, box.height * aspect), h = w / aspect;
        return new Rect(box.center.x - w / 2f, box.center.y - h / 2f, w, h);
    }

    /// <summary>
    /// Where a sliced frame's hole is on the screen: along the middle row of the frame's art, past the clear
    /// margin and the outline, to the end of the white rim (the hole holds a darker mat, or shows through);
    /// the art's borders are drawn at one unit a pixel, so the hole stands that many units in from each side.
    /// </summary>
    private static Rect Hole(Image frame)
    {
        var sprite = frame.sprite!;
        var texture = sprite.texture;
        int y = (int)(sprite.rect.y + sprite.rect.height / 2f);
        int x = (int)sprite.rect.x;
        bool Rim(Color32 p) => p.a >= 200 && Math.Min(p.r, Math.Min(p.g, p.b)) >= 225;
        while (!Rim(texture.GetPixel32(x, y))) x++;
        while (Rim(texture.GetPixel32(x, y))) x++;
        float inset = x - sprite.rect.x;
        var box = frame.rectTransform.GetWorldBounds();
        float unit = box.width / frame.rectTransform.rect.width;
        return Rect.MinMaxRect(box.xMin + inset * unit, box.yMin + inset * unit, box.xMax - inset * unit, box.yMax - inset * unit);
    }
}

/// <summary>
/// The album's pictures stay sharp: no cell draws its picture much past the picture's own pixels (a cell grown
/// past its 256-pixel thumbnail shows the full picture), and a full page keeps to the thumbnails.
/// </summary>
public sealed class AlbumPicturesSharpTests
{
    [Theory]
    [InlineData(1920, 1080, 1)]
    [InlineData(1920, 1080, 2)]
    [InlineData(1920, 1080, 9)]
    [InlineData(2560, 1440, 9)]
    [InlineData(1280, 720, 1)]
    [InlineData(1080, 1920, 2)]
    [InlineData(800, 600, 1)]
    public void NoPictureIsDrawnPastItsOwnPixels(int width, int height, int count)
    {
        using var rig = new OuterScenesRig(width, height);
        int thumbWidth = 256 * width / height;
        for (int i = 0; i < count; i++)
        {
            string stamp = (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture);
            var full = new Texture2D(width, height, TextureFormat.RGB24, false);
            full.Apply();
            var thumb = new Texture2D(thumbWidth, 256, TextureFormat.RGB24, false);
            thumb.Apply();
            rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, full);
            rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, thumb);
        }
        rig.Load("Album");
        rig.Host.Step(2);

        var cells = OuterScenesRig.Find<PicturesPanel>().PictureItems.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(count, cells.Count);
        foreach (var cell in cells)
        {
            var image = cell._image!;
            float drawn = image.rectTransform.GetWorldBounds().height;
            float pixels = image.sprite!.rect.height;
            Assert.True(drawn <= 1.1f * pixels + 0.5f, $"{cell.PictureName}: {pixels} pixels drawn {drawn} high");
            // what a full page shows stays the thumbnails (nine full pictures would cost the memory of nine screens)
            if (count >= 9) Assert.Equal(256f, pixels);
        }
        Assert.Empty(rig.Host.Log.Errors);
    }
}
