using System.Numerics;

namespace HueCube.Engine;

public enum CameraClear { SolidColor, Depth, Nothing }

/// <summary>
/// A camera looking along its object's forward (+z) axis. Orthographic cameras show 2·size world units vertically;
/// perspective ones use a vertical field of view in degrees. Viewport coordinates run 0..1 from the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClear clearFlags = CameraClear.SolidColor;
    public float depth;
    /// <summary>Objects drawn by this camera: those whose layer bit is set.</summary>
    public int cullingMask = ~0;

    protected internal override void OnEnable() => runtime.cameras.Add(this);
    protected internal override void OnDisable() => runtime.cameras.Remove(this);

    float aspect => (float)pixelWidth / Math.Max(1, pixelHeight);
    public int pixelWidth => runtime.screenWidth;
    public int pixelHeight => runtime.screenHeight;

    public Matrix4x4 viewMatrix
    {
        get
        {
            // Rotation first, then translation; the object's scale is left out, so scaling the
            // object does not zoom the view.
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space (x right, y up, z forward) to clip space with depth 0..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                // Depth is linear here: z = n gives 0, z = f gives 1. With size 5, a point 5 units
                // up gets clip y = 1, the top edge.
                return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, 1 / (f - n), 0, 0, 0, -n / (f - n), 1);
            }
            float t = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
            // The lone 1 copies camera z into clip W, so dividing by W shrinks what is far. Depth
            // after the division is f/(f-n) · (1 - n/z): 0 at the near plane, 1 at the far one.
            return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, f / (f - n), 1, 0, 0, -n * f / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var camSpace = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(camSpace, 1), projectionMatrix);
        float w = orthographic ? 1f : clip.W;
        // Keeps the division finite for points level with the camera. Points behind it have a
        // negative z in the result, which callers can test.
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, camSpace.Z);
    }

    /// <summary>Screen position in pixels (lower-left origin), z = distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a screen position; z is the distance in front of the camera (perspective).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (orthographic)
        {
            var o = ray.origin;
            return o + transform.forward * screen.Z;
        }
        var forward = transform.forward;
        float cos = Vector3.Dot(ray.direction, forward);
        // z is measured along forward, not along the slanted ray: with cos 0.5, a depth of 10 lies
        // 20 units down the ray.
        return ray.origin + ray.direction * (screen.Z / Math.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        // Pixels to -1..1 with the centre at 0: x = 480 on a 1920 wide screen gives -0.5.
        float nx = screen.X / Math.Max(1, pixelWidth) * 2 - 1, ny = screen.Y / Math.Max(1, pixelHeight) * 2 - 1;
        var rot = transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            // Orthographic rays are parallel, so the screen offset moves the origin, on the
            // camera's own plane and not the near plane.
            var origin = transform.position + right * (nx * w) + up * (ny * h);
            return new Ray(origin, forward);
        }
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
        var dir = Vector3.Normalize(forward + right * (nx * t * aspect) + up * (ny * t));
        return new Ray(transform.position, dir);
    }

    internal CameraView ResolveView() =>
        new(viewMatrix, projectionMatrix, orthographic, new Rect(0, 0, pixelWidth, pixelHeight), backgroundColor, clearFlags == CameraClear.SolidColor);
}
