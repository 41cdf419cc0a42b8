using System.Globalization;
using Engine;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// The parental gate: a multiplication question with three answers, one right. It lives under the
/// window manager, which shows it (<see cref="Init"/>) after playing its pop-up sound. The full-screen
/// image on the gate's own object blocks touches behind it; its enabled flag tells whether the gate shows.
/// The gate takes no answer in its first moment (<see cref="Input.ScreenChangeHoldOff"/>), nor from a press
/// that began before it showed.
/// </summary>
public class ParentalControl : Behaviour
{
    public const string DRILL_FORMAT = "{0}x{1}=";
    /// <summary>The slot the back key answers with: never the right one.</summary>
    public const int BACK_KEY_ANSWER = -1;

    /// <summary>The question.</summary>
    public Text? drill;
    /// <summary>The gate's panel, active while the gate shows.</summary>
    internal GameObject? _window;
    /// <summary>The three answer buttons' texts, slots 0, 1, 2.</summary>
    public Text[] answersTexts = Array.Empty<Text>();

    private Action? _onRightAnswer;
    private Action? _onWrongAnswer;
    private int _correctAnswerIndex;
    internal Image? _image;

    /// <summary>Whether the gate shows (its full-screen image is enabled).</summary>
    public bool IsShowing => _image != null && _image.enabled;

    /// <summary>Sets up a new question and shows the gate; replaces the callbacks of an earlier question.</summary>
    public void Init(Action? onRightAnswer, Action? onWrongAnswer)
    {
        if (_image == null) _image = GetComponent<Image>();
        _onRightAnswer = onRightAnswer;
        _onWrongAnswer = onWrongAnswer;

        // each question draws from a generator of its own, seeded by the clock, so a grown-up who
        // answers often never meets the same sequence twice
#pragma warning disable RS0030
        var random = new System.Random(unchecked((int)Clock.Now.Ticks));
        _correctAnswerIndex = random.Next(0, 3);
        int a = random.Next(2, 6);
        int b = random.Next(2, 6);
#pragma warning restore RS0030
        int product = a * b;

        if (drill != null) drill.text = string.Format(CultureInfo.InvariantCulture, DRILL_FORMAT, a, b);
        var answers = BuildAnswers(product, _correctAnswerIndex, answersTexts.Length, () => EngineRandom.Range(1, 26));
        for (int i = 0; i < answersTexts.Length; i++)
            if (answersTexts[i] != null) answersTexts[i].text = answers[i].ToString(CultureInfo.InvariantCulture);

        if (_image != null) _image.enabled = true;
        if (_window != null) _window.SetActive(true);
        // the answers sit where the button that opened the gate was: neither the press that opened it
        // nor the second tap of a double tap may answer, only a tap made once the question shows
        Input.HoldOffPresses(Input.ScreenChangeHoldOff);
    }

    /// <summary>
    /// The answers of every slot: the product in the right slot; in the others, in slot order, a drawn
    /// number raised by 1 while it equals the product or an answer already given (no upper bound).
    /// </summary>
    public static int[] BuildAnswers(int product, int correctIndex, int slots, Func<int> drawWrong)
    {
        var answers = new int[slots];
        var given = new List<int>();
        for (int i = 0; i < slots; i++)
        {
            if (i == correctIndex) { answers[i] = product; continue; }
            int w = drawWrong();
            while (w == product || given.Contains(w)) w++;
            given.Add(w);
            answers[i] = w;
        }
        return answers;
    }

    /// <summary>Hides the gate and answers: the right slot runs the right-answer callback; any other (the back key's -1 too) the wrong one and the hide sound.</summary>
    public void Hide(int buttonIndex)
    {
        if (_image == null) _image = GetComponent<Image>();
        if (_image != null) _image.enabled = false;
        if (_window != null) _window.SetActive(false);
        if (buttonIndex != _correctAnswerIndex)
        {
            _onWrongAnswer?.Invoke();
            WindowManager.instance?.PlayHideSound();
        }
        else
        {
            _onRightAnswer?.Invoke();
        }
    }
}
