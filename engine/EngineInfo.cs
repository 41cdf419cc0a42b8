namespace Engine; internal static class EngineInfo { public const string Name = "Engine"; }
