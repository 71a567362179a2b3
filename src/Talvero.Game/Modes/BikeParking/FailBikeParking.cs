namespace Talvero.Game;

/// <summary>The crash counter on the bike: three stars, the fourth hit fails the level.</summary>
public sealed class FailBikeParking : CrashCounter<FailBikeParking>
{
    protected override ScreenFlow? Flow => UiManagerBikeParking.instance;
}
