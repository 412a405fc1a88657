using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Cameras;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane through a point with a normal.</summary>
public readonly record struct WorldPlane(Vector3 Normal, Vector3 Point)
{
    /// <summary>The distance along the ray to the plane, or false when the ray is parallel or points away.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        float denom = Vector3.Dot(Normal, ray.Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(Point - ray.Origin, Normal) / denom;
        return distance >= 0f;
    }
}

/// <summary>
/// The perspective camera. It looks down +z from its position (y up, x right), so its depth is the zoom
/// and farther objects move less: parallax for free. Screen coordinates are pixels, origin bottom left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees. 60° shows about 8 units each side of the fight plane from z = −9 at 16:9.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.14f, 1f);

    public static Camera? Main => Scene.HasActive ? Scene.Active.MainCamera : null;

    int Width => Scene.Input.ScreenWidth;
    int Height => Scene.Input.ScreenHeight;
    public float Aspect => (float)Width / Height;
    float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    protected override void Awake()
    {
        if (Scene.MainCamera == null) Scene.MainCamera = this;
    }

    /// <summary>World point to screen pixels; z of the result is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        float depth = world.Z - cam.Z;
        if (MathF.Abs(depth) < 1e-5f) depth = 1e-5f;
        float halfH = depth * TanHalf;
        float halfW = halfH * Aspect;
        float nx = (world.X - cam.X) / halfW;
        float ny = (world.Y - cam.Y) / halfH;
        return new Vector3((nx + 1f) * 0.5f * Width, (ny + 1f) * 0.5f * Height, depth);
    }

    /// <summary>Screen pixel (x, y) at a depth in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        float halfH = screen.Z * TanHalf;
        float halfW = halfH * Aspect;
        float nx = screen.X / Width * 2f - 1f;
        float ny = screen.Y / Height * 2f - 1f;
        return new Vector3(cam.X + nx * halfW, cam.Y + ny * halfH, cam.Z + screen.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = Transform.Position;
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    /// <summary>Half the visible width and height of the plane at world depth z.</summary>
    public Vector2 HalfExtentsAt(float worldZ)
    {
        float depth = worldZ - Transform.Position.Z;
        float halfH = depth * TanHalf;
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>The view matrix for a host that draws with a GPU (row vectors, left-handed, looking down +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            var m = Matrix4x4.CreateTranslation(-p);
            float roll = Transform.EulerZ;
            if (roll != 0f) m *= Matrix4x4.CreateRotationZ(-roll * Mathf.Deg2Rad);
            return m;
        }
    }

    /// <summary>A projection that maps the camera's view to clip space with x right, y up and depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / TanHalf;
            float range = Far / (Far - Near);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, range, 1,
                0, 0, -range * Near, 0);
        }
    }
}

/// <summary>The camera a scene draws its world through.</summary>
public static class SceneCamera
{
    sealed class Holder
    {
        public Camera? Main;
    }

    extension(Scene scene)
    {
        public Camera? MainCamera
        {
            get => scene.PartIfMade<Holder>()?.Main;
            set => scene.Part(static _ => new Holder()).Main = value;
        }
    }
}
