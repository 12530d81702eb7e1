namespace HueCube.Game.Platform;

public enum ShareResult { NotReported = 0, Shared = 1, NotShared = 2 }

public enum PermissionState { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>The share sheet: hands a file and text to another program chosen by the player.</summary>
public interface IShareSheet
{
    void Share(string filePath, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult);
    bool IsAppInstalled(string packageName);
    /// <summary>Called when the platform is offered to a runtime: a sheet drawn in the game builds its panel there.</summary>
    void BindTo(HueCube.Engine.EngineRuntime runtime) { }
}

/// <summary>The photo gallery: an album per application.</summary>
public interface IGallery
{
    PermissionState RequestPermission();
    PermissionState SaveImage(byte[] png, string album, string fileName);
}

/// <summary>Opens web addresses in the system's browser.</summary>
public interface IUrlHandler
{
    /// <summary>Hands the address to the system's opener; false when it was refused or no opener could be started.</summary>
    bool Open(string url);
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The analytics service client: fire and forget, never blocks the caller.</summary>
public interface IAnalytics
{
    void Initialize();
    void DesignEvent(string id);
    void DesignEvent(string id, float value);
    void ProgressionEvent(ProgressionStatus status, string progression, int score);
}
