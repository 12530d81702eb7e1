using HueCube.Game;
using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

/// <summary>
/// The celebration of a finished model: bursts of coloured squares thrown up from below the view, drawn by their own
/// camera on their own layer so they sit in front of the model whatever its size.
/// </summary>
public sealed class FireCrackers : GameComponent
{
    public const int Layer = 2;
    static readonly Color[] palette =
    {
        new(0.95f, 0.35f, 0.35f), new(0.98f, 0.75f, 0.25f), new(0.35f, 0.75f, 0.45f),
        new(0.3f, 0.6f, 0.95f), new(0.7f, 0.45f, 0.9f), new(1f, 0.55f, 0.75f),
    };
    public float viewSize = 15f;
    public float interval = 1.4f;
    ParticleSystem[] bursts = Array.Empty<ParticleSystem>();
    float wait;
    int next;

    protected override void Awake()
    {
        bursts = new ParticleSystem[4];
        for (int i = 0; i < bursts.Length; i++)
        {
            var p = new GameObject("burst" + i, gameObject).AddComponent<ParticleSystem>();
            p.colors = palette; p.burstCount = 60; p.sortingOrder = 30; p.spreadDegrees = 60; p.layer = Layer;
            p.speed = viewSize * 1.25f; p.size = viewSize * 0.028f; p.gravity = new Vector3(0, -viewSize * 1.1f, 0); p.lifetime = 2.2f;
            bursts[i] = p;
        }
    }

    protected override void OnEnable()
    {
        wait = 0;
        next = 0;
        for (int i = 0; i < 3; i++) Fire();
    }

    // A burst now and then for as long as the view stays up.
    protected override void Update()
    {
        wait += clock.deltaTime;
        if (wait < interval) return;
        wait = 0;
        Fire();
    }

    void Fire()
    {
        var p = bursts[next];
        float x = ((next * 7) % 5 - 2) * viewSize * 0.22f;
        p.transform.localPosition = new Vector3(x, -viewSize * 0.85f, 1f);
        p.Play();
        next = (next + 1) % bursts.Length;
    }
}
