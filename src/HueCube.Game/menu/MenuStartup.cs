using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>Menu start: loads the My Work list from the store and creates the overlays that live for the whole run.</summary>
public sealed class MenuStartup : Component
{
    protected override void Awake()
    {
        var stored = Platform.Platform.Current.settings.GetString(StoreLayout.Progress, StoreLayout.ProgressDefault);
        GlobalValues.trackList = WorkEntry.ParseList(stored);
        GlobalValues.progressString = WorkEntry.JoinList(GlobalValues.trackList);
        if (Audio.MusicManager.controller == null) SharedLayout.CreateMusicManager();
        if (Toast.current == null) SharedLayout.CreateToast();
    }
}
