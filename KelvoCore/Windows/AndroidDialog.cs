using Engine;
using Engine.Platform;

namespace KelvoCore;

/// <summary>
/// The exit dialog of the back key: a native Android alert dialog whose yes button quits the app and
/// whose no button only closes it. Its texts are taken from the chosen language before its first frame and again at each language switch.
/// On the desktop the window manager draws native dialogs in the game (<see cref="NativeDialogWindow"/>).
/// </summary>
public class AndroidDialog : Behaviour
{
    /// <summary>The platform's numbers of the two buttons given to a click listener.</summary>
    public const int BUTTON_POSITIVE = -1;
    public const int BUTTON_NEGATIVE = -2;

    public string mTitle = "";
    public string mMessage = "";
    public string mYes = "";
    public string mNo = "";

    private bool _subscribed;

    protected override void Start()
    {
        TakeTexts();
        LocalizationManager.LanguageChanged += TakeTexts;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationManager.LanguageChanged -= TakeTexts;
        _subscribed = false;
    }

    /// <summary>The texts in the chosen language; taken again whenever the language changes, as the dialog lives for the whole run.</summary>
    private void TakeTexts()
    {
        mTitle = Sentence("android_dialog_title");
        mMessage = FormatMessage(Sentence("android_dialog_message"), Application.productName);
        mYes = Sentence("yes");
        mNo = Sentence("no");
    }

    private static string Sentence(string key) => LocalizationManager.instance?.GetLocalizedSentence(key).sentence ?? key;

    /// <summary>The message with the product name in place of {0}; a translation that is not a valid format is shown as it is.</summary>
    public static string FormatMessage(string format, string productName)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, productName);
        }
        catch (FormatException)
        {
            Debug.LogError("AndroidDialog: the message [" + format + "] is not a valid format");
            return format;
        }
    }

    public void ShowDialog()
    {
        if (Utils.IsEditor)
        {
            Debug.Log("AndroidDialog.ShowDialog called in editor.");
            return;
        }
        var android = NativePlatform.Android;
        Debug.Log(android.PlayerClassName);
        Debug.Log("currentActivity");
        if (!android.HasCurrentActivity)
        {
            Debug.LogError("AndroidDialog.ShowDialog: there is no current activity");
            return;
        }
        var positive = new PositiveButtonListner(this);
        var negative = new NegativeButtonListner(this);
        AndroidAlertDialog? dialog = null;
        dialog = new AndroidAlertDialog(mTitle, mMessage,
            mYes, () => positive.onClick(dialog, BUTTON_POSITIVE),
            mNo, () => negative.onClick(dialog, BUTTON_NEGATIVE),
            cancelable: true);
        android.ShowAlertDialog(dialog);
    }

    /// <summary>The yes button: asks the app to quit.</summary>
    public sealed class PositiveButtonListner
    {
        public PositiveButtonListner(AndroidDialog dialog) => Dialog = dialog;
        public AndroidDialog Dialog { get; }
        public void onClick(AndroidAlertDialog? dialog, int which) => Application.Quit();
    }

    /// <summary>The no button: nothing (the dialog closes by itself).</summary>
    public sealed class NegativeButtonListner
    {
        public NegativeButtonListner(AndroidDialog dialog) => Dialog = dialog;
        public AndroidDialog Dialog { get; }
        public void onClick(AndroidAlertDialog? dialog, int which) { }
    }
}
