using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game;

/// <summary>
/// What the game's code reaches through its runtime's services: the platform, the screens' shared state, and the
/// run-wide components (music, toast, sharing, links), which are null until they have started.
/// </summary>
public static class GameContext
{
    /// <summary>Offers a fresh game state and the platform to a runtime, before any screen is built.</summary>
    public static void Install(EngineRuntime runtime, Platform.Platform platform)
    {
        runtime.services.Set(platform);
        var globals = new GlobalValues { settings = platform.settings };
        runtime.services.Set(globals);
        runtime.services.Set(new Analytics.AnalyticsEvents(globals, platform.analytics));
        runtime.services.Set(new Menu.ScreenStack(runtime, globals));
        platform.share.BindTo(runtime);
    }

    extension(EngineRuntime runtime)
    {
        public Platform.Platform platform => runtime.services.Get<Platform.Platform>();
        public GlobalValues globals => runtime.services.Get<GlobalValues>();
        public Audio.MusicManager? music => runtime.services.Find<Audio.MusicManager>();
        public Menu.Toast? toast => runtime.services.Find<Menu.Toast>();
        public Sharing.Sharing? sharing => runtime.services.Find<Sharing.Sharing>();
        /// <summary>The store and social links, made with their own object on first use.</summary>
        public Sharing.MostUsedMethod links => Sharing.MostUsedMethod.For(runtime);
    }
}

/// <summary>
/// A game component: reaches the platform and the game state of its runtime (looked up once, then kept) and the
/// run-wide components.
/// </summary>
public abstract class GameComponent : Component
{
    GlobalValues? state;
    Analytics.AnalyticsEvents? events;

    public Platform.Platform platform => runtime.platform;
    public GlobalValues globals => state ??= runtime.globals;
    /// <summary>The game's analytics events, with the ids made from the current selection.</summary>
    public Analytics.AnalyticsEvents analytics => events ??= runtime.services.Get<Analytics.AnalyticsEvents>();
    public Audio.MusicManager? music => runtime.music;
    public Menu.Toast? toast => runtime.toast;
    public Sharing.Sharing? sharing => runtime.sharing;
    public Sharing.MostUsedMethod links => runtime.links;
    public Menu.Thumbnails thumbnails => Menu.Thumbnails.For(runtime);
    /// <summary>The screen protocol: entering a colouring screen over the menu and returning from it.</summary>
    public Menu.ScreenStack screens => runtime.services.Get<Menu.ScreenStack>();
}

/// <summary>The game's places in the frame's input pass: the press is classified before the camera acts on it.</summary>
public static class FrameOrder
{
    public const int Press = 0;
    public const int CameraAfterPress = 10;
}
