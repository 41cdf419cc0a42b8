namespace KelvoCalendar;

/// <summary>The scheduler's fixed names and numbers.</summary>
public static class Constants
{
    /// <summary>Keys of the scheduler's state in the preference store.</summary>
    public static class PlayerPrefsKeys
    {
        public const string PLAY_AGAIN_COUNT = "kelvocalendar_play_again_count";
        public const string PHOTO_SAVED_COUNT = "kelvocalendar_photo_saved_count";
        public const string REWARD_VIDEO_CLOSED_COUNT = "kelvocalendar_reward_video_closed_count";
        public const string REWARD_VIDEO_CANCELED_COUNT = "kelvocalendar_reward_video_canceled_count";
        public const string SERVER_TIME_OFFSET_TICKS = "kelvocalendar_server_time_offset_ticks";
        public const string POPUPS_DISPLAY_COUNTERS = "kelvocalendar_popups_display_counters";
        public const string POPUPS_ACTION_CLICK_COUNTERS = "kelvocalendar_popups_action_click_counters";
        public const string POPUPS_LAST_SHOWN_TIMESTAMPS = "kelvocalendar_popups_last_shown_timestamps";
        public const string TOTAL_PLAY_TIME = "kelvocalendar_total_play_time";
        public const string SESSION_TIME = "kelvocalendar_session_time";
        public const string ACTIVE_THUMBNAILS = "kelvocalendar_active_thumbnails";
        public const string POPUP_QUEUE = "kelvocalendar_popup_queue";
        public const string APP_LAUNCH_TIMESTAMP = "kelvocalendar_app_launch_timestamp";
        public const string APP_RESIGN_ACTIVE_TIMESTAMP = "kelvocalendar_app_resign_active_timestamp";
        /// <summary>Prefix of the per-page entry counters; the key is this, "_" and the page tag in lower case.</summary>
        public const string PAGE_OPEN_COUNT = "kelvocalendar_page_open_count";
        public const string POPUPS_DATE_MODIFIED = "kelvocalendar_popups_date_modified";
        /// <summary>The end of a popup's countdown; {0} is the popup record's product id.</summary>
        public const string POPUP_TIMER = "kelvocalendar_popup_{0}";

        /// <summary>The core's launch counter, added to at the end of the logo splash.</summary>
        public const string CORE_APP_LAUNCH = "kelvocore_app_launch";

        public static string PageOpenCount(string pageTag) => PAGE_OPEN_COUNT + "_" + pageTag.ToLowerInvariant();
    }

    public static class Resources
    {
        public const string GAME_ROOT = "KelvoCalendar/Game";
        public const string GAME_KELVO_CALENDAR_SETTINGS = GAME_ROOT + "/Settings/KelvoCalendarSettings";
        /// <summary>The feed host, the clock server and the feed passphrase.</summary>
        public const string NETWORK_SETTINGS = "KelvoCalendar/Settings/KelvoCalendarNetworkSettings";
        public const string POPUP_WINDOW = "KelvoCalendar/Windows/Popup";
        public const string POPUP_THUMB = "KelvoCalendar/Windows/PopupThumb";

        public const string TEXTURE_NAME_POPUP_MAIN_BG = "KELVO_CALENDAR_TEXTURE_NAME_POPUP_MAIN_BG";
        public const string TEXTURE_NAME_POPUP_BUTTON = "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON";
        public const string TEXTURE_NAME_POPUP_BUTTON_CLOSE = "KELVO_CALENDAR_TEXTURE_NAME_POPUP_BUTTON_CLOSE";
        public const string TEXTURE_NAME_POPUP_THUMB = "KELVO_CALENDAR_TEXTURE_NAME_POPUP_THUMB";
    }

    public static class Defaults
    {
        /// <summary>Minutes in the background after which a return counts as a new launch.</summary>
        public const int APP_ACTIVE_DELTA = 5;
        /// <summary>Minutes after the last launch before a return can count as a new launch.</summary>
        public const int APP_LAUNCH_DELTA = 5;
    }

    public static class Display
    {
        public const int MAX_NUMBER_OF_ACTIVE_THUMBNAILS = 5;
    }
}
