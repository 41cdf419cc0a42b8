namespace EndToEnd; public class SmokeTests { [Fact] public void Builds() => Assert.True(true); }
