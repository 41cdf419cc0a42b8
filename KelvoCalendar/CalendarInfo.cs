namespace KelvoCalendar; internal static class CalendarInfo { }
