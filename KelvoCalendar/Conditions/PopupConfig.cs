using Engine;

namespace KelvoCalendar;

/// <summary>The page a navigation action names.</summary>
public enum Scene
{
    Home = 1,
    GamePlay = 2,
    Selection = 3,
}

/// <summary>Where a popup component sits in the popup's layout and how it is turned (degrees).</summary>
[Serializable]
public class PositionData
{
    public float x;
    public float y;
    public float angle;

    public override string ToString() => JsonUtility.ToJson(this, true);
}

[Serializable]
public class UIComponent
{
    public int id;
    public PositionData? positionData;

    public Vector3 Position => positionData == null ? Vector3.zero : new Vector3(positionData.x, positionData.y, 0f);

    public float Rotation => positionData?.angle ?? 0f;

    public override string ToString() => JsonUtility.ToJson(this, true);
}

[Serializable]
public class UIImageComponent : UIComponent
{
    public string? url;
}

[Serializable]
public class UIButtonComponent : UIImageComponent
{
    public string? label;
}

[Serializable]
public class UITextComponent : UIComponent
{
    public Color color;
    public int fontSize;
}

[Serializable]
public class PopupTimerConfig : UITextComponent
{
    /// <summary>The length of the countdown, in hours.</summary>
    public int timerDuration;
}

[Serializable]
public class PopupThumbnailConfig
{
    public UIImageComponent? mainBg;
    public UITextComponent? timerText;
    /// <summary>The thumbnail slot, counted from 1 (1 to 5).</summary>
    public int priority;

    public override string ToString() => JsonUtility.ToJson(this, true);
}

/// <summary>The kind of game event that can raise a popup, with the conditions that must hold.</summary>
[Serializable]
public class Trigger
{
    public enum Type
    {
        PageOpen = 1,
        PageClose = 2,
        PhotoSaved = 4,
        PlayAgain = 5,
        PopupCanceled = 6,
        Selection = 7,
    }

    public Type triggerId;
    public PopupCondition[]? conditions;

    public override string ToString() => JsonUtility.ToJson(this, true);
}

/// <summary>What a popup's action button does.</summary>
[Serializable]
public class PopupAction
{
    public enum Type
    {
        Navigation = 1,
        OpenGame = 2,
        CustomLink = 3,
        OpenBundleLink = 4,
        RateUs = 5,
    }

    public Type actionId;
    public Scene goToId;
    public string? customLink;
    public string? bundleLink;
    public string? googlePlayLink;
    public string? appStoreLink;
    public string? iosUrlScheme;
    /// <summary>Another game of the catalogue.</summary>
    public int gameId;

    public override string ToString() => JsonUtility.ToJson(this, true);
}

/// <summary>One popup of the feed.</summary>
[Serializable]
public partial class PopupConfig
{
    public string? name;
    public int id;
    public int productId;
    public bool isParentGate;
    public float distanceCenterToBottomLeft;
    public UIImageComponent? mainBg;
    public UIButtonComponent? button;
    public UIImageComponent? closeBt;
    public PopupThumbnailConfig? thumbnail;
    public PopupTimerConfig? timer;
    public Trigger? trigger;
    public bool isTimer;
    public bool isThumbnail;
    public PopupAction? action;

    public static PopupConfig CreateFromJson(string jsonString) => JsonUtility.FromJson<PopupConfig>(jsonString);

    public override string ToString() => JsonUtility.ToJson(this, true);

    /// <summary>
    /// The 0-based thumbnail slot the popup's priority names, or none when the priority lies
    /// outside 1 to 5 (such a popup has no slot).
    /// </summary>
    internal int? ThumbnailSlot =>
        thumbnail is { priority: >= 1 and <= Constants.Display.MAX_NUMBER_OF_ACTIVE_THUMBNAILS } t ? t.priority - 1 : null;
}

/// <summary>A popup together with the names under which its downloaded images are stored.</summary>
[Serializable]
public class PopupConfigWrapper
{
    public PopupConfig? popupConfig;
    public bool isRemote;
    public string? mainBgTextureName;
    public string? buttonTextureName;
    public string? closeBtTextureName;
    public string? thumbnailTextureName;

    public bool IsTimer => popupConfig?.isTimer ?? false;
}
