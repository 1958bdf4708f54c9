using System.Numerics;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>Grows its object towards ten times its size while <see cref="startScale"/> is set.</summary>
public class Result : Component
{
    public static readonly Vector2 TargetScale = new(10, 10);

    public bool startScale;
    public float scaleStep;

    protected override void Update()
    {
        if (!startScale) return;
        Transform.LocalScale = Vector2.Lerp(Transform.LocalScale, TargetScale, Math.Clamp(scaleStep, 0f, 1f));
    }
}
