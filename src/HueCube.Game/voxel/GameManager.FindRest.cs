using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

// Find the rest: the model turns so that a remaining cube of the selected colour faces the player, and it pulses.
public sealed partial class GameManager
{
    public const float FindTime = 0.6f;
    static readonly Vector3 pulse = new(35f, 35f, 35f);

    /// <summary>The cube the last find turned to, while it pulses.</summary>
    public GameObject? foundCube { get; private set; }

    /// <summary>The selected colour's uncoloured cube that needs the smallest turn to face the camera; null when none is left.</summary>
    public GameObject? RemainingCubeNearestToFacing()
    {
        if (colorIdentifer < 0 || colorIdentifer >= colorMaterialList.Count) return null;
        var centre = character.transform.position;
        var toCamera = Vector3.Normalize(mainCamera.transform.position - centre);
        GameObject? best = null;
        float bestDot = float.MinValue;
        var cubes = character.GetChild(colorIdentifer).Children;
        for (int k = 0; k < cubes.Count; k++)
        {
            var cube = cubes[k];
            if (cube.tag != MouseListener.Grey) continue;
            var d = cube.transform.position - centre;
            float length = d.Length();
            // A cube at the centre faces every way; it needs no turn.
            float dot = length < 1e-4f ? 1f : Vector3.Dot(d / length, toCamera);
            if (dot > bestDot) { bestDot = dot; best = cube; }
        }
        return best;
    }

    public void findTheRest()
    {
        if (!isLoaded || isOpeningUnderWay || !isVideoComplete || globals.isDone || globals.isPanelOpen || leaving || !canReset) return;
        music?.click();
        var cube = RemainingCubeNearestToFacing();
        if (cube == null) return;
        var centre = character.transform.position;
        var d = cube.transform.position - centre;
        var root = character;
        var from = root.transform.localRotation;
        var to = from;
        if (d.LengthSquared() > 1e-8f)
        {
            var turn = FromTo(Vector3.Normalize(d), Vector3.Normalize(mainCamera.transform.position - centre));
            to = Quaternion.Normalize(Quaternion.Concatenate(from, turn));
        }
        var tweens = runtime.tweens;
        tweens.Cancel(root);
        tweens.Value(root, 0f, 1f, FindTime).SetEase(Ease.Linear)
            .SetOnUpdate(t => root.transform.localRotation = Quaternion.Slerp(from, to, t))
            .SetOnComplete(() => root.transform.localRotation = to);
        tweens.Cancel(cube);
        cube.transform.localScale = new Vector3(HueCube.Game.Layouts.VoxelLayout.CubeScale);
        tweens.PunchScale(cube, pulse, FindTime + 0.6f);
        foundCube = cube;
    }

    /// <summary>The shortest turn that takes direction a onto direction b (both of length one).</summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
