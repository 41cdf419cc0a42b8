using System.Globalization;
using Album;
using Engine;
using Engine.Graphics;
using Engine.UI;
using KelvoCore;

namespace Salon.Tests;

public sealed class AlbumTests : IDisposable
{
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
            string stamp = (firstStamp + i).ToString(CultureInfo.InvariantCulture);
            _rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, Picture(64, 36, new Color32(200, 50, (byte)i, 255)));
            _rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, Picture(32, 18, new Color32(50, 200, (byte)i, 255)));
        }
    }

    private static PicturesPanel Panel => OuterScenesRig.Find<PicturesPanel>();

    private static List<string> ActiveCells() =>
        Panel.PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.PictureName).ToList();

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
        Assert.Equal(Enumerable.Range(0, 11), Panel.Pages.SelectMany(p => p).Select(c => c.index));
        Assert.Equal(Enumerable.Range(2, 9).Reverse().Select(i => (1_700_000_000 + i).ToString(CultureInfo.InvariantCulture)), ActiveCells());
        Assert.False(OuterScenesRig.Find("EmptyAlbum").activeSelf);

        _rig.Tap("NextPage");
        Assert.Equal(("2", 1), (PageNumber, Panel.CurrentPage));
        Assert.Equal(new[] { "1700000001", "1700000000" }, ActiveCells());
        Assert.Equal(9, Panel.PictureItems.Count); // the cells are pooled across pages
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
        content.AddComponent<GridLayoutGroup>().cellSize = new Vector2(150, 100);
        panelObject.rectTransform.sizeDelta = new Vector2(900, panelHeight);
        var panel = panelObject.AddComponent<PicturesPanel>();
        panel._content = content.transform;
        panel.CalculatePicturesPerPage();
        Assert.Equal(expected, panel.PicturesPerPage);
    }

    [Fact]
    public void ATapShowsTheFullPicture_LoadedOnceForTwoTaps_AndCloseHidesIt()
    {
        SavePictures(2);
        _rig.Load("Album");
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
        Assert.Same(shown, overlay._image.sprite);
        Assert.Equal(new[] { "Buttons Right Menu", "Buttons Right Menu", "Buttons Right Menu" }, _rig.Played);
    }

    [Fact]
    public void AMissingThumbnailLeavesItsCellEmpty_AndAMissingPictureShowsNothing()
    {
        SavePictures(3);
        string folder = Application.persistentDataPath;
        File.Delete(Path.Combine(folder, "Velmira_AlbumPicture_Thumb_1700000001.png"));
        File.Delete(Path.Combine(folder, "Velmira_AlbumPicture_1700000002.png"));
        _rig.Load("Album");

        Assert.Contains(_rig.Host.Log.Errors, e => e == "Cant find icon for name Velmira_AlbumPicture_Thumb_1700000001");
        Assert.Equal(new[] { true, false, true }, Panel.PictureItems.Select(c => c.gameObject.activeSelf));
        Assert.Equal(new[] { "1700000002", "1700000000" }, ActiveCells());

        _rig.Tap(Panel.PictureItems[0].gameObject);
        Assert.Contains(_rig.Host.Log.Errors, e => e == "No picture with name Velmira_AlbumPicture_1700000002 found");
        Assert.False(OuterScenesRig.Find<PictureFullView>().gameObject.activeSelf);
    }

    [Fact]
    public void ShowingAPageOutOfRangeLogsAndChangesNothing()
    {
        _rig.Load("Album");
        Panel.ShowPage(3);
        Assert.Contains(_rig.Host.Log.Errors, e => e == "index requested is 3 and _pagesOfConfigs.Count is 1");
        Assert.Equal("1", PageNumber);
    }
}

/// <summary>The album on a phone held upright, holding pictures taken on screens of both shapes.</summary>
public sealed class AlbumOnATallScreenTests : IDisposable
{
    private readonly OuterScenesRig _rig = new(720, 1560);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EveryPictureStaysInsideItsOwnCell()
    {
        // thumbnails as the photo shoot makes them: 256 high, as wide as the screen's shape was
        var shapes = new[] { (554, 256), (118, 256), (554, 256), (341, 256) };
        for (int i = 0; i < shapes.Length; i++)
        {
            string stamp = (1_700_000_000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (w, h) = shapes[i];
            var thumb = new Engine.Graphics.Texture2D(w, h, Engine.Graphics.TextureFormat.RGB24, false);
            thumb.Apply();
            _rig.Files.SaveTexture("Velmira_AlbumPicture_" + stamp, thumb);
            _rig.Files.SaveTexture("Velmira_AlbumPicture_Thumb_" + stamp, thumb);
        }
        _rig.Load("Album");
        _rig.Host.Step(2);

        var cells = OuterScenesRig.Find<Album.PicturesPanel>().PictureItems.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject).ToList();
        Assert.Equal(shapes.Length, cells.Count);
        var rects = cells.Select(c => c.rectTransform.GetWorldBounds()).ToList();
        foreach (var cell in cells)
        {
            var (picture, frame) = (cell.transform.Find("Picture")!.gameObject.rectTransform.GetWorldBounds(), cell.rectTransform.GetWorldBounds());
            Assert.True(picture.xMin >= frame.xMin - 0.5f && picture.xMax <= frame.xMax + 0.5f && picture.yMin >= frame.yMin - 0.5f && picture.yMax <= frame.yMax + 0.5f,
                $"picture {picture} leaves its cell {frame}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"cells {i} and {j} overlap");
    }
}
