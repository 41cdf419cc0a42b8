/*
 * Checks the arithmetic question that guards grown-up actions, and the parents' section that opens
 * behind it. Both test classes drive the window manager through a WindowRig: a test opens the gate
 * or a window, answers by clicking an answer object or by calling Hide with a slot, then reads the
 * active window, the callbacks run and the sounds logged. xUnit builds a new instance of the class
 * for each test case, so every case starts on its own rig and disposes it at the end. Tests that
 * read layout step the host after opening and before measuring.
 */
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using KelvoCore;

namespace KelvoCore.Tests;

public sealed class ParentalControlTests : IDisposable
{
    private readonly WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The queue holds one draw per wrong slot. The right slot must take none, because a third
    /// Dequeue would throw on the empty queue. A draw equal to the product or to an earlier answer
    /// moves up by one until it is free: with product 4 in slot 2, draws 4 and 5 give 5, then 6
    /// because 5 is taken.
    /// </summary>
    [Theory]
    [InlineData(25, 0, new[] { 25, 25 }, new[] { 25, 26, 27 })] // the product drawn twice: 26, then past 26
    [InlineData(12, 1, new[] { 3, 3 }, new[] { 3, 12, 4 })]
    [InlineData(4, 2, new[] { 4, 5 }, new[] { 5, 6, 4 })]
    [InlineData(20, 1, new[] { 1, 19 }, new[] { 1, 20, 19 })]
    public void WrongAnswersStepPastTheProductAndEarlierAnswers(int product, int right, int[] draws, int[] expected)
    {
        var queue = new Queue<int>(draws);
        Assert.Equal(expected, ParentalControl.BuildAnswers(product, right, 3, queue.Dequeue));
    }

    [Fact]
    public void EveryQuestionHasOperandsTwoToFive_AndThreeDistinctAnswersWithOneRight()
    {
        var clock = (ManualClock)Clock.Source;
        var operands = new HashSet<int>();
        var rightSlots = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // Each round moves the manual clock by a larger step than the last, so no two rounds
            // ask their question at the same time or after the same interval.
            clock.Advance(TimeSpan.FromTicks(7919 * (i + 1)));
            _rig.Gate.Init(null, null);
            Assert.True(_rig.GateShows);
            Assert.True(_rig.GatePanel.activeSelf);
            string drill = _rig.Gate.drill!.text;
            Assert.Matches(@"^[2-5]x[2-5]=$", drill);
            // The pattern above guarantees single digits at positions 0 and 2, so subtracting '0'
            // gives the operands: "3x4=" yields 3 and 4, and 12 must then be among the answers
            // exactly once.
            int a = drill[0] - '0', b = drill[2] - '0';
            operands.Add(a); operands.Add(b);
            var answers = _rig.Gate.answersTexts.Select(t => int.Parse(t.text, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(3, answers.Distinct().Count());
            Assert.All(answers, v => Assert.True(v >= 1));
            Assert.Single(answers, v => v == a * b);
            rightSlots.Add(Array.IndexOf(answers, a * b));
        }
        // Over the 300 rounds each operand from 2 to 5 and each of the three slots must turn up at
        // least once. The sets are sorted first because a HashSet promises no order.
        Assert.Equal(new[] { 2, 3, 4, 5 }, operands.OrderBy(x => x));
        Assert.Equal(new[] { 0, 1, 2 }, rightSlots.OrderBy(x => x));
    }

    [Theory]
    [InlineData("right", "right", false)]
    [InlineData("wrong", "wrong", true)]
    [InlineData("back", "wrong", true)]
    public void AnAnswerHidesTheGateAndRunsItsCallback_OnlyAWrongOnePlaysTheHideSound(string answer, string expected, bool hideSound)
    {
        var calls = new List<string>();
        _rig.Manager.OpenPerentalControlWithAction(() => calls.Add("right"), () => calls.Add("wrong"));
        Assert.Equal(new[] { "Parental Gate Open" }, _rig.Sounds);
        Assert.Same(_rig.Gate, _rig.Manager.GetActiveWindow());

        // Sounds is compared from this mark on, so the opening sound checked above does not count
        // and a right answer can expect an empty list.
        _rig.MarkSounds();
        // A slot of zero or more is clicked through its Answer object. A negative one has no such
        // object, so it goes straight to Hide, where the back key must count as a wrong answer.
        int slot = answer switch { "right" => _rig.RightSlot(), "wrong" => _rig.WrongSlot(), _ => ParentalControl.BACK_KEY_ANSWER };
        if (slot >= 0) WindowRig.Click(_rig.GatePanel.transform.Find("Answer" + slot)!);
        else _rig.Gate.Hide(slot);

        Assert.Equal(new[] { expected }, calls);
        Assert.Equal(hideSound ? new[] { "Parental Gate Wrong" } : Array.Empty<string>(), _rig.Sounds);
        Assert.False(_rig.GateShows);
        Assert.False(_rig.GatePanel.activeSelf);
        Assert.Null(_rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void ANewQuestionReplacesTheCallbacks_AndNoCallbackIsNeeded()
    {
        var calls = new List<string>();
        _rig.Manager.OpenPerentalControlWithAction(() => calls.Add("first"), null);
        // The gate is still open with the first question here. The second call must take over its
        // callbacks, so one right answer runs "second" alone and "first" is dropped.
        _rig.Manager.OpenPerentalControlWithAction(() => calls.Add("second"), null);
        _rig.Gate.Hide(_rig.RightSlot());
        Assert.Equal(new[] { "second" }, calls);

        _rig.Manager.OpenPerentalControlWithAction(null, null);
        _rig.Gate.Hide(_rig.WrongSlot());
        _rig.Manager.OpenPerentalControlWithAction(null, null);
        _rig.Gate.Hide(_rig.RightSlot());
        Assert.Empty(_rig.Host.Log.Errors);
    }

    /// <summary>
    /// Both ways of naming the window, by path and by name, must behave alike. The wrong answer
    /// comes first, to show that it opens nothing and that the same window can still be asked for
    /// and opened afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGateWrappedOpenOpensTheWindowOnlyOnTheRightAnswer(bool byPath)
    {
        if (byPath) _rig.Manager.OpenWindowWithPerentalControlFromPath(WindowManager.WINDOWS_PATH + Constants.WindowsNames.Message);
        else _rig.Manager.OpenWindowWithPerentalControl(Constants.WindowsNames.Message);
        Assert.Equal(new[] { "Parental Gate Open" }, _rig.Sounds);
        _rig.Gate.Hide(_rig.WrongSlot());
        Assert.Null(_rig.Manager.GetActiveWindow());

        if (byPath) _rig.Manager.OpenWindowWithPerentalControlFromPath(WindowManager.WINDOWS_PATH + Constants.WindowsNames.Message);
        else _rig.Manager.OpenWindowWithPerentalControl(Constants.WindowsNames.Message);
        _rig.Gate.Hide(_rig.RightSlot());
        Assert.IsType<Message>(_rig.Manager.GetActiveWindow());
    }

    private static Vector2 ScreenPoint(Transform t)
    {
        var rt = t.gameObject.rectTransform;
        // The rectangle's centre is local and depends on the pivot: a 200 by 100 rectangle with
        // its pivot in the lower left corner has its centre at (100, 50). The world x and y are
        // then used directly as the screen point, with no camera conversion.
        var world = rt.TransformPoint((Vector3)rt.rect.center);
        return new Vector2(world.x, world.y);
    }

    /// <summary>
    /// The slot says which answer lies under both taps, whether it is right or wrong; the gap is
    /// the number of frames stepped between them. Up to the largest gap, 26 frames, the second tap
    /// must run neither callback.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 8)]
    [InlineData(0, 14)]
    [InlineData(1, 20)]
    [InlineData(2, 26)]
    public void ADoubleTapOnTheButtonThatOpensTheGateNeverAnswersIt_ATapOnceTheQuestionShowsDoes(int slot, int gapFrames)
    {
        new GameObject("EventSystem").AddComponent<Engine.Events.EventSystem>();
        var calls = new List<string>();
        // learn where the answer sits, then put a button that opens the gate on that spot
        _rig.Manager.OpenPerentalControlWithAction(null, null);
        _rig.Host.Step();
        var spot = ScreenPoint(_rig.GatePanel.transform.Find("Answer" + slot)!);
        _rig.Gate.Hide(ParentalControl.BACK_KEY_ANSWER);
        var canvas = UIKit.SceneCanvas().screen;
        var opener = UIKit.Child(canvas, "Opener");
        // At 4000 by 4000 the opener covers the measured spot whichever slot was chosen, so both
        // taps can land on the same point.
        opener.sizeDelta = new Vector2(4000, 4000);
        opener.gameObject.AddComponent<Image>();
        opener.gameObject.AddComponent<Button>().onClick.AddListener(() =>
            _rig.Manager.OpenPerentalControlWithAction(() => calls.Add("right"), () => calls.Add("wrong")));
        // The opening used for measuring may still hold presses off. Without this wait the first
        // tap could be swallowed and the gate would not open.
        _rig.Host.RunUntil(() => !Input.pressesHeldOff);

        _rig.Host.Click(spot);
        Assert.True(_rig.GateShows);
        _rig.Host.Step(gapFrames);
        _rig.Host.Click(spot);
        _rig.Host.Step();
        Assert.True(_rig.GateShows, "the second tap answered");
        Assert.Empty(calls);

        // a grown-up who has read the question answers it
        _rig.Host.RunUntil(() => !Input.pressesHeldOff);
        // The right slot is looked up again because the tap opened a new question, so it need not
        // be the slot that was tapped twice.
        _rig.Host.Click(ScreenPoint(_rig.GatePanel.transform.Find("Answer" + _rig.RightSlot())!));
        Assert.Equal(new[] { "right" }, calls);
    }

    [Fact]
    public void TheGateBlocksTouchesOnlyWhileItShows()
    {
        // The image stays a raycast target all the time; its enabled flag is what switches the
        // blocking on with the gate.
        var blocker = _rig.Manager.ParentalControlTransform!.GetComponent<Image>()!;
        Assert.True(blocker.raycastTarget);
        Assert.False(blocker.enabled);
        _rig.Manager.OpenPerentalControlWithAction(null, null);
        Assert.True(blocker.enabled);
        Assert.Equal("Ask a grown-up", _rig.GatePanel.transform.Find("Title")!.GetComponent<Text>()!.text);
    }
}

public sealed class ForParentsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need another screen size or build target dispose this rig
    /// and put a new one in its place. Dispose then releases whichever rig is held last.
    /// </summary>
    private WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// In these rows and the ones of the next test the height follows the ratio of the long side to
    /// the short one, not the size or orientation: 1024x768 and 800x600 both give 500, and
    /// 1920x1080 and 1080x1920 both give 536.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 536)] // 16:9
    [InlineData(1024, 768, 500)]  // 4:3
    [InlineData(1080, 2340, 555)] // 9:19.5 portrait
    [InlineData(1000, 1000, 452)] // square
    public void TheAboutPanelsHeightFollowsTheScreensShape(int width, int height, int expected) =>
        Assert.Equal(expected, ForParents.AboutHeight(width, height));

    /// <summary>
    /// The side padding grows with the width of a landscape screen, from 10 at 4:3 to 77 at 16:9,
    /// and is 137 for both of the widest rows, while their about height still differs, 557 against
    /// 563. A negative top padding pulls the content upwards.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 137, 137, -24, 557)]
    [InlineData(1920, 1080, 77, 77, -14, 536)]
    [InlineData(1440, 1080, 10, 10, 0, 500)]
    [InlineData(2560, 1080, 137, 137, -24, 563)] // 21:9, the widest
    [InlineData(800, 600, 10, 10, 0, 500)]       // the smallest window
    [InlineData(1080, 1920, 10, 10, 0, 536)] // portrait keeps the designed padding
    public void TheOpenSectionSizesItsAboutPanelAndPadsItsContent(int width, int height, int left, int right, int top, int aboutHeight)
    {
        _rig.Dispose();
        _rig = new WindowRig(width, height);
        var window = (ForParents)_rig.Manager.OpenWindow(Constants.WindowsNames.ForParents)!;
        _rig.Host.Step();
        Assert.Same(window.scrollRect!.content, window.scrollContent);
        Assert.Equal(aboutHeight, window.aboutRectTransform!.rect.height, 3);
        var padding = window.scrollContent!.GetComponent<VerticalLayoutGroup>()!.padding;
        Assert.Equal((left, right, top, 0), (padding.left, padding.right, padding.top, padding.bottom));
        // in landscape the row of buttons shows under the about panel without scrolling
        if (width > height) Assert.True(window.scrollContent.rect.height <= window.scrollRect.viewport!.rect.height + 0.5f);
    }

    [Fact]
    public void TheButtonOpensTheSectionBehindTheGate()
    {
        var button = new GameObject("Parents", typeof(RectTransform));
        button.AddComponent<Button>();
        button.AddComponent<ForParentsButton>();
        WindowRig.Click(button.transform);
        Assert.True(_rig.GateShows);
        // The search includes inactive objects, so this also rules out a section that was created
        // early and kept hidden behind the gate.
        Assert.Null(EngineObjectFind());
        _rig.Gate.Hide(_rig.RightSlot());
        Assert.IsType<ForParents>(_rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void InIOSBuildsTheRightAnswerOpensTheHostsParentsPage()
    {
        _rig.Dispose();
        _rig = new WindowRig(target: BuildTarget.IOS);
        var button = new GameObject("Parents", typeof(RectTransform));
        button.AddComponent<Button>();
        button.AddComponent<ForParentsButton>();
        WindowRig.Click(button.transform);
        _rig.Gate.Hide(_rig.RightSlot());
        // On this target the right answer makes a call to the host instead of opening a window, so
        // the manager must have no active window afterwards.
        Assert.Contains("OpenPage(parents)", _rig.Fakes.IOS.Calls);
        Assert.Null(_rig.Manager.GetActiveWindow());
    }

    [Fact]
    public void TheTextWindowsOpenAboveTheSection_WhichClosesScrolledBackToTheTop()
    {
        var window = (ForParents)_rig.Manager.OpenWindow(Constants.WindowsNames.ForParents)!;
        _rig.Host.Step();
        WindowRig.Click(window.transform.Find("Panel/Scroll View/Viewport/Content/Buttons/Privacy")!);
        // Sibling order is drawing order: the text window sits above the section but below the
        // gate and the notification, which can therefore still cover it.
        Assert.Equal(new[] { "ForParents", "PrivacyPolicy", "ParentalControl", "Notification" }, _rig.Children);
        Assert.IsType<PrivacyPolicy>(_rig.Manager.GetActiveWindow());
        _rig.Manager.GetActiveWindow()!.GetComponent<Window>()!.CloseWindow();
        window.TermsOfUse();
        Assert.IsType<TermsOfUse>(_rig.Manager.GetActiveWindow());

        // a section taller than its view (the sections of every shipped shape fit theirs), scrolled to its end
        window.aboutRectTransform!.sizeDelta = new Vector2(window.aboutRectTransform.sizeDelta.x, 2000);
        _rig.Host.Step();
        window.scrollRect!.verticalNormalizedPosition = 0f;
        window.CloseWindow();
        // Read before the next step, while the closed section still exists; the step after it is
        // what removes it.
        Assert.Equal(1f, window.scrollRect.verticalNormalizedPosition, 3);
        _rig.Host.Step();
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(window == null);
    }

    private ForParents? EngineObjectFind() => _rig.Manager.GetComponentInChildren<ForParents>(true);
}
