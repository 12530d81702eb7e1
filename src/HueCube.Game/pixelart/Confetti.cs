/*
 * Builds three particle emitters once in Awake, then re-aims and plays them each time the object
 * is enabled, so activating the object is what starts a celebration.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;

namespace PixelArtProject;

/// <summary>The celebration on a finished picture: bursts of coloured squares from above the view, sized to the zoom.</summary>
public sealed class Confetti : GameComponent
{
    static readonly Color[] palette =
    {
        new(0.95f, 0.35f, 0.35f), new(0.98f, 0.75f, 0.25f), new(0.35f, 0.75f, 0.45f),
        new(0.3f, 0.6f, 0.95f), new(0.7f, 0.45f, 0.9f), new(1f, 0.55f, 0.75f),
    };
    ParticleSystem[] bursts = Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        bursts = new ParticleSystem[3];
        for (int i = 0; i < bursts.Length; i++)
        {
            var p = new GameObject("burst" + i, gameObject).AddComponent<ParticleSystem>();
            p.colors = palette; p.burstCount = 70; p.sortingOrder = 20; p.spreadDegrees = 70;
            bursts[i] = p;
        }
    }

    protected override void OnEnable()
    {
        var cam = GetComponent<Camera>() ?? runtime.mainCamera;
        float size = cam?.orthographicSize ?? 15f;
        var centre = cam?.transform.position ?? Vector3.Zero;
        for (int i = 0; i < bursts.Length; i++)
        {
            var p = bursts[i];
            // The index spreads the bursts left, centre and right of the camera. With a size of 15
            // they sit at x offsets -7.5, 0 and 7.5, each 12 units below the centre.
            p.transform.position = new Vector3(centre.X + (i - 1) * size * 0.5f, centre.Y - size * 0.8f, -2);
            // Speed, particle size and gravity all scale with the camera size, so the burst looks
            // the same at any zoom.
            p.speed = size * 1.3f; p.size = size * 0.025f; p.gravity = new Vector3(0, -size * 1.2f, 0); p.lifetime = 2.2f;
            p.Play();
        }
    }
}
