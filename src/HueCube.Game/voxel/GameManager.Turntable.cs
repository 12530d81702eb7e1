using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

// The completion view of a finished model: it turns slowly on its own until the player drags it.
public sealed partial class GameManager
{
    /// <summary>Degrees a second about the vertical axis.</summary>
    public const float TurntableSpeed = 18f;
    bool turntableStopped;

    /// <summary>True while the finished model turns on its own.</summary>
    public bool isTurning { get; private set; }

    void TurntableStep()
    {
        bool finishedView = isLoaded && globals.isDone && !leaving && !isOpeningUnderWay
                            && character.GetComponent<LevelCompletion>() is { numberofchild: 0 };
        if (!finishedView) { isTurning = false; turntableStopped = false; return; }
        // A drag on the model is the player's turn: the turntable stops for this view.
        if (input.GetMouseButton(0) && !runtime.eventSystem.pointerCaptured) turntableStopped = true;
        isTurning = !turntableStopped && canReset;
        if (!isTurning) return;
        var t = character.transform;
        t.RotateAround(t.position, Vector3.UnitY, TurntableSpeed * clock.deltaTime);
    }
}
