using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>The menu's side of the screen protocol: what it does when a screen covers it and when it is back.</summary>
public interface IMenuScreen
{
    /// <summary>A colouring screen is up: nothing of the menu moves.</summary>
    void OnSuspend();
    /// <summary>The screen went: the menu brings its grid up to date with what the screen saved.</summary>
    void OnResume();
}

/// <summary>
/// The screen protocol. The menu stays loaded under every colouring screen: <see cref="Enter"/> loads a screen on top,
/// <see cref="Suspend"/> (once it is built) switches the menu's camera, canvas and input objects off, and
/// <see cref="Return"/> unloads the screen and resumes the menu. The pixel-art screen, the voxel screen and their completion views all leave through
/// <see cref="Return"/>.
/// </summary>
public sealed class ScreenStack
{
    readonly EngineRuntime runtime;
    readonly GlobalValues globals;
    IMenuScreen? menu;

    public ScreenStack(EngineRuntime runtime, GlobalValues globals)
    {
        this.runtime = runtime;
        this.globals = globals;
    }

    /// <summary>The colouring screen on top of the menu, or null while the menu shows.</summary>
    public string? top { get; private set; }

    /// <summary>The menu registers itself and the objects a screen switches off, once, when it wakes.</summary>
    public void RegisterMenu(IMenuScreen screen, GameObject cameraObject, GameObject canvasObject, GameObject eventObject)
    {
        menu = screen;
        globals.menuCameraObject = cameraObject;
        globals.menuCanvasObject = canvasObject;
        globals.menuEventObject = eventObject;
    }

    /// <summary>Loads a screen on top of the menu; it is built on a later frame, when the operation is done.</summary>
    public AsyncOperation Enter(string sceneName) => runtime.scenes.LoadSceneAsync(sceneName);

    /// <summary>
    /// The screen is built: the menu goes off under it. Called by the passage once its loading bar is down (the bar's
    /// routine lives on the menu's canvas and would stop with it).
    /// </summary>
    public void Suspend(string sceneName)
    {
        top = sceneName;
        SetMenuObjects(false);
        menu?.OnSuspend();
    }

    /// <summary>
    /// Leaves a screen: it is unloaded (at the start of the next frame) and the menu resumes now. A second return
    /// finds the menu already up and resumes nothing.
    /// </summary>
    public void Return(string sceneName)
    {
        if (runtime.scenes.GetSceneByName(sceneName) != null) runtime.scenes.UnloadSceneAsync(sceneName);
        if (top == sceneName) top = null;
        bool suspended = globals.menuCanvasObject is { activeSelf: false };
        SetMenuObjects(true);
        if (suspended) menu?.OnResume();
    }

    void SetMenuObjects(bool on)
    {
        globals.menuCameraObject?.SetActive(on);
        globals.menuCanvasObject?.SetActive(on);
        globals.menuEventObject?.SetActive(on);
    }
}
