namespace KelvoCore; internal static class CoreInfo { }
