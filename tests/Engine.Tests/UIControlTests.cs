/*
 * Tests the UI controls on a real canvas, built by UIFixture together with its host. Tests create
 * a control with Box, change it through its properties or through pointer events at points given
 * by At, and check values, anchors, sizes or the vertices in the draw list. Pointer input, canvas
 * scaling, drawing and animation advance when the host steps, so those tests step before they
 * look. EndListener at the end receives an animation's end message.
 */
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIControlTests : IDisposable
{
    private readonly UIFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The value is set after the range and the whole-number flag, since both decide what it is
    /// clamped and rounded to. The listener is added last, so events holds only the changes a test
    /// makes itself.
    /// </summary>
    private (Slider slider, List<float> events) MakeSlider(float min, float max, float value, bool whole = false)
    {
        var s = _ui.Box("slider", Vector2.zero, new Vector2(200, 20), typeof(Slider)).GetComponent<Slider>()!;
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole; s.value = value;
        var events = new List<float>();
        s.onValueChanged.AddListener(events.Add);
        return (s, events);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, false, 2f, 8f, 5f, new float[0])]          // value inside the new range: no change, no notice
    [InlineData(0f, 10f, 9f, false, 0f, 4f, 4f, new[] { 4f })]          // a lower maximum clamps and notifies
    [InlineData(-180f, 180f, -90f, false, 0f, 5f, 0f, new[] { 0f })]    // a higher minimum clamps and notifies
    [InlineData(0f, 6f, 2f, true, 2.6f, 6f, 3f, new[] { 3f })]          // whole numbers round the clamped value
    public void ChangingTheRangeReclampsTheValue(float min, float max, float value, bool whole, float newMin, float newMax, float expected, float[] notices)
    {
        var (s, events) = MakeSlider(min, max, value, whole);
        // The minimum changes before the maximum, and each step clamps on its own. In the third
        // row -90 rises to 0 here, and the new maximum of 5 then changes nothing, which leaves one
        // notice. In the last row 2 is clamped to 2.6 and rounded to 3.
        s.minValue = newMin;
        s.maxValue = newMax;
        Assert.Equal(expected, s.value);
        Assert.Equal(notices, events);
    }

    [Fact]
    public void ValueIsClampedAndRounded_AndSetValueWithoutNotifyIsSilent()
    {
        var (s, events) = MakeSlider(0, 10, 0, whole: true);
        s.value = 3.4f;
        s.value = 42f;
        s.SetValueWithoutNotify(7.6f);
        // 7.6 rounds to 8 even when set silently, and 8 of 10 gives the normalized 0.8 below. Only
        // the 3 and the clamped 10 reach the listener.
        Assert.Equal(8f, s.value);
        Assert.Equal(new[] { 3f, 10f }, events);
        Assert.Equal(0.8f, s.normalizedValue, 5);
    }

    [Fact]
    public void PressingAndDraggingAlongTheSliderSetsItsValue()
    {
        var (s, events) = MakeSlider(0, 100, 0);
        // At measures from the centre of the bar, which spans -100 to 100, so -50 is (100 - 50) /
        // 200 = 0.25 of the way.
        _ui.Host.PointerDown(_ui.At(-50, 0)); _ui.Host.Step();     // a quarter along the 200-unit bar
        Assert.Equal(25f, s.value, 3);
        _ui.Host.PointerMove(_ui.At(50, 0)); _ui.Host.Step();      // dragging starts at once (no threshold on sliders)
        _ui.Host.PointerUp(_ui.At(50, 0)); _ui.Host.Step();
        Assert.Equal(75f, s.value, 3);
        // One notice for the press and one for the move. Releasing at the same point leaves the
        // value alone and must not notify.
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void FillAndHandleFollowTheValue()
    {
        var (s, _) = MakeSlider(0, 4, 0);
        var area = GameObject.CreateUI("fillArea", s.transform).rectTransform;
        area.anchorMin = Vector2.zero; area.anchorMax = Vector2.one; area.sizeDelta = Vector2.zero;
        var fill = GameObject.CreateUI("fill", area, typeof(Image)).rectTransform;
        var handle = GameObject.CreateUI("handle", area, typeof(Image)).rectTransform;
        s.fillRect = fill; s.handleRect = handle;
        s.value = 1;
        // The value 1 of 4 puts the right edge of the fill and the handle at 0.25 of the area.
        // Right to left, the fill instead starts at 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), handle.anchorMin);
        s.direction = Slider.Direction.RightToLeft;
        Assert.Equal(new Vector2(0.75f, 0f), fill.anchorMin);
    }

    /// <summary>
    /// The scale is the width ratio to the power (1 - match) times the height ratio to the power
    /// match. For the first row, 0.625^0.05 x 0.7619^0.95 is about 0.7544. With match 1 only the
    /// height counts, so the last row gives 1 although the width doubled.
    /// </summary>
    [Theory]
    [InlineData(2048f, 945f, 0.95f, 1280, 720, 0.7544f)]
    [InlineData(945f, 2048f, 0.05f, 720, 1280, 0.7544f)]
    [InlineData(2048f, 945f, 0.95f, 2400, 1080, 1.14429f)]
    [InlineData(800f, 600f, 0f, 1600, 1200, 2f)]
    [InlineData(800f, 600f, 1f, 1600, 600, 1f)]
    public void CanvasScalerMatchesWidthOrHeightOnALogScale(float refW, float refH, float match, int w, int h, float expected)
    {
        Screen.width = w; Screen.height = h;
        var scaler = _ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = match;
        _ui.Host.Step();
        Assert.Equal(expected, _ui.Canvas.scaleFactor, 4);
        var rt = _ui.Canvas.gameObject.rectTransform;
        // The canvas measures its own rect in scaled units, while its world corners below stay in
        // screen pixels.
        Assert.Equal(w / _ui.Canvas.scaleFactor, rt.rect.width, 3);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(w, h, 0), corners[2]);
    }

    [Fact]
    public void SetNativeSizeUsesTheSpritesPixelsPerUnitAgainstTheCanvasReference()
    {
        var img = _ui.Box("img", Vector2.zero, new Vector2(5, 5));
        img.sprite = Sprite.Create(new Texture2D(300, 120), new Rect(0, 0, 300, 120), new Vector2(0.5f, 0.5f), 250f);
        img.SetNativeSize();
        // 300 pixels at 250 per unit, times the canvas reference of 100, is 120; the height gives
        // 48 the same way.
        Assert.Equal(new Vector2(120, 48), img.rectTransform.sizeDelta);
        // sizeDelta equals the size only while both anchors coincide, so the call has to bring
        // them together.
        Assert.Equal(img.rectTransform.anchorMin, img.rectTransform.anchorMax);
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var tex = new Texture2D(30, 30);
        var img = _ui.Box("img", Vector2.zero, new Vector2(200, 100));
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        _ui.Host.Step();
        var dl = DrawList.Current;
        var c = dl.Commands.Single(c => c.Source == img);
        // Nine patches of four vertices each; turning fillCenter off below drops the middle one.
        Assert.Equal(9 * 4, c.VertexCount);
        var xs = dl.VerticesOf(c).Select(v => v.position.x).Distinct().OrderBy(x => x).ToArray();
        // The 200 wide box runs from 540 to 740. The 10 pixel borders keep their width and only
        // the part between them stretches.
        Assert.Equal(new[] { 540f, 550f, 730f, 740f }, xs);
        img.fillCenter = false;
        _ui.Host.Step();
        Assert.Equal(8 * 4, DrawList.Current.Commands.Single(c => c.Source == img).VertexCount);
    }

    [Fact]
    public void ScrollRectFollowsTheDrag_AndClampedMovementStopsAtTheEdge()
    {
        var view = _ui.Box("view", Vector2.zero, new Vector2(200, 100), typeof(RectMask2D), typeof(ScrollRect));
        var scroll = view.GetComponent<ScrollRect>()!;
        var content = UIFixture.Box(view.transform, "content", Vector2.zero, new Vector2(600, 100)).rectTransform;
        // With pivot and anchors on the left, x = 0 lines up the left edges. The content can then
        // move to 200 - 600 = -400 at most.
        content.pivot = new Vector2(0, 0.5f);
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        _ui.Host.Step();
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 4);

        _ui.Host.Drag(_ui.At(50, 0), _ui.At(-50, 0), steps: 5);
        Assert.Equal(-100f + 20f, content.anchoredPosition.x, 3); // the drag begins where it passed the threshold: at the first 20 px step
        // Each of these drags would move the content 180 - 36 = 144 further, past -400 in total,
        // so the position has to stop at the edge.
        _ui.Host.Drag(_ui.At(90, 0), _ui.At(-90, 0), steps: 5);
        _ui.Host.Drag(_ui.At(90, 0), _ui.At(-90, 0), steps: 5);
        _ui.Host.Drag(_ui.At(90, 0), _ui.At(-90, 0), steps: 5);
        Assert.Equal(-400f, content.anchoredPosition.x, 3);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 4);
        Assert.NotEmpty(positions);

        scroll.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-200f, content.anchoredPosition.x, 3);
    }

    [Fact]
    public void AnimatorTriggerPlaysItsClip_EndsAtRest_AndSendsItsEndMessage()
    {
        var thumb = _ui.Box("thumb", Vector2.zero, new Vector2(50, 50), typeof(Animator), typeof(EndListener));
        var animator = thumb.GetComponent<Animator>()!;
        animator.AddClip(AnimatorClips.Click);
        var appear = AnimatorClips.Appear;
        appear.endMessage = "OnAppeared";
        animator.AddClip(appear);
        // A rest scale other than 1 shows that the clips return the object to its own scale and
        // not to a fixed one.
        thumb.transform.localScale = new Vector3(2, 2, 1);
        animator.SetTrigger("click");
        _ui.Host.RunSeconds(0.1);
        Assert.NotEqual(2f, thumb.transform.localScale.x);
        _ui.Host.RunSeconds(0.3);
        Assert.Equal(new Vector3(2, 2, 1), thumb.transform.localScale);
        animator.SetTrigger("appear");
        // Read without a step in between: the trigger itself must apply the clip's first frame, or
        // the thumb would flash at full size.
        Assert.Equal(0f, thumb.transform.localScale.x);
        _ui.Host.RunSeconds(0.4);
        Assert.Equal(new Vector3(2, 2, 1), thumb.transform.localScale);
        Assert.Equal(1, thumb.GetComponent<EndListener>()!.Calls);
        animator.SetTrigger("unknown");
        // A trigger with no matching clip is ignored; it neither throws nor starts anything.
        Assert.False(animator.isPlaying);
    }

    [Fact]
    public void ParticleBurstEmitsFadingParticlesThatDie()
    {
        var go = GameObject.CreateUI("flash", _ui.Canvas.transform);
        var burst = go.AddComponent<ParticleBurst>();
        burst.playOnAwake = false;
        burst.count = 12;
        burst.lifetime = 0.5f;
        burst.Play();
        _ui.Host.Step();
        Assert.Equal(12, burst.particleCount);
        // One quad per particle, summed because the burst's vertices may be spread over several
        // draw commands.
        Assert.Equal(12 * 4, DrawList.Current.Commands.Where(c => c.Source == burst).Sum(c => c.VertexCount));
        _ui.Host.RunSeconds(1);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }
}

internal sealed class EndListener : Behaviour
{
    public int Calls;
    /// <summary>
    /// Found by name: it must match the endMessage string set in the animator test, and the
    /// component must sit on the animated object.
    /// </summary>
    public void OnAppeared() => Calls++;
}
