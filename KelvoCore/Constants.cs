/*
 * Holds the strings and ratio limits that the framework's classes share, grouped in nested static
 * classes by use. ForParents, for example, opens its windows by the window names kept here. The
 * values are compile-time constants, copied into the code that uses them, so an assembly built
 * against an older value keeps it until it is rebuilt.
 */
namespace KelvoCore;

/// <summary>The framework's fixed names.</summary>
public static class Constants
{
    public static class Resources
    {
        public const string ROOT = "KelvoCore";
        public const string LOCALIZATION = "Localization";
        public const string TEXT = "Text";
    }

    public static class ScenesNames
    {
        public const string Start = "Start";
        public const string CompanySplash = "CompanySplash";
        public const string Home = "Home";
        public const string Languages = "Languages";
    }

    public static class WindowsNames
    {
        public const string RateUs = "RateUs";
        public const string ForParents = "ForParents";
        public const string MoreGames = "MoreGames";
        public const string PrivacyPolicy = "PrivacyPolicy";
        public const string TermsOfUse = "TermsOfUse";
        public const string Message = "Message";
    }

    /// <summary>
    /// A stored value is found again only under the same string, so a changed key leaves the value
    /// saved by earlier installs unread.
    /// </summary>
    public static class PreferenceKeys
    {
        public const string HIDE_RATE_US_FOREVER = "kelvocore_hide_rate_us_forever";
        public const string APP_LAUNCH = "kelvocore_app_launch";
        public const string FINISH_GAME = "kelvocore_finish_game";
        public const string COUNTRY = "kelvocore_country";
        public const string LANGUAGE = "kelvocore_language";

        public static class KelvoCloud
        {
            public const string DID_CHECK_FOR_GAME_DATA = "kelvocore_kelvocloud_did_check_for_game_data";
            public const string SHOULD_GET_GAME_DATA = "kelvocore_kelvocloud_should_get_game_data";
            public const string SHOULD_SEND_GAME_DATA = "kelvocore_kelvocloud_should_send_game_data";
        }
    }

    /// <summary>
    /// The wide limits are the reciprocals of the tall ones: 1 / 0.5 = 2.0 and 1 / 0.625 = 1.6.
    /// Change a pair together, or a screen turned on its side falls into a different class.
    /// </summary>
    public static class AspectRatios
    {
        public const float VERY_TALL_SCREEN = 0.5f;
        public const float TALL_SCREEN = 0.625f;
        public const float VERY_WIDE_SCREEN = 2.0f;
        public const float WIDE_SCREEN = 1.6f;
    }

    public static class StoreSpecific
    {
        public const string HUAWEI_PACKAGE_NANE_ADD = ".huawei";
    }
}
