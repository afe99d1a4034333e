namespace Halvo.Tech;

/// <summary>Placeholder sets that keep the framework complete before the first generation.</summary>
public static class _Bindings
{
    public enum Tags { }
    public enum Particles { }
    public enum Sounds { }
    public enum Cameras { }
    public enum Currency { Coin = 0 }
    public enum Events { }
    public enum GameCanvasScreenTypes { StartScreen = 0, GameScreen = 1, GameOverSuccessScreen = 2, GameOverFailScreen = 3 }
    public enum TimeConfig { DefaultSlomo = 0 }
}
