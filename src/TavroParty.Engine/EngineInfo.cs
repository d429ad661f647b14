namespace TavroParty.Engine; public static class EngineInfo { public const string Name = "TavroParty.Engine"; }
