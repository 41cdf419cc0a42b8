using Engine;
using Engine.Platform;
using Engine.UI;

namespace KelvoCore;

/// <summary>
/// Draws a native alert dialog in the game where the platform draws none (the desktop): its title,
/// message and two buttons (through the right-to-left treatment, like every localized text), which answer the dialog. The back key cancels a cancelable dialog, as the
/// platform's back button does; the window closes whenever the dialog closes.
/// </summary>
public class NativeDialogWindow : Window
{
    public const string WINDOW_NAME = "NativeDialog";

    public Text? title;
    public Text? message;
    public Text? positiveText;
    public Text? negativeText;

    private AndroidAlertDialog? _dialog;
    private bool _closed;

    public AndroidAlertDialog? Dialog => _dialog;

    public void Show(AndroidAlertDialog dialog)
    {
        _dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));
        RTLUtils.ShowText(title, dialog.Title);
        RTLUtils.ShowText(message, dialog.Message);
        RTLUtils.ShowText(positiveText, dialog.PositiveText);
        RTLUtils.ShowText(negativeText, dialog.NegativeText);
        dialog.Closed += OnDialogClosed;
        if (!dialog.IsOpen) CloseWindow();
    }

    public void OnPositive() => _dialog?.ClickPositive();
    public void OnNegative() => _dialog?.ClickNegative();

    private void OnDialogClosed(AndroidAlertDialog dialog)
    {
        dialog.Closed -= OnDialogClosed;
        if (!_closed) CloseWindow();
    }

    /// <summary>Cancels the dialog (a dialog that can't be cancelled keeps the window open), then closes at once.</summary>
    public override void CloseWindow()
    {
        if (_closed) return;
        if (_dialog != null && _dialog.IsOpen)
        {
            if (!_dialog.Cancelable) return;
            _closed = true;
            _dialog.Cancel();
        }
        _closed = true;
        base.CloseWindow();
        CloseWindowEnd();
    }

    protected override void OnDestroy()
    {
        if (_dialog != null) _dialog.Closed -= OnDialogClosed;
        base.OnDestroy();
    }
}
