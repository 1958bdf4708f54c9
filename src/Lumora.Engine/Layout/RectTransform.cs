// Parent-relative rectangle layout of a scene object, with a cached world matrix.
namespace Lumora.Engine.Layout;

using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;

/// <summary>
/// The rectangle of an object, relative to its parent's rectangle (roots: the 1280 x 720 canvas).
/// Canvas pixels, y down. Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, 0..1 of the parent
/// rectangle, (0,0) top-left) give the anchor rectangle; <see cref="SizeDelta"/> is added to its size;
/// the <see cref="Pivot"/> (0..1 of this rectangle) sits at the anchor point plus <see cref="AnchoredPosition"/>.
/// <see cref="LocalScale"/> and <see cref="Rotation"/> (degrees, clockwise on screen) apply about the pivot.
/// The world matrix and rectangle are computed once per change and cached.
/// </summary>
public sealed class RectTransform
{
    private static int s_version;

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchored, _sizeDelta = new(100, 100), _scale = Vector2.One;
    private float _rotation;

    private bool _dirty = true;
    private int _version, _parentVersionSeen = -1;
    private Matrix3x2 _world = Matrix3x2.Identity, _inverse = Matrix3x2.Identity;
    private bool _invertible = true;
    private float _width, _height;
    private Vector2 _localPivotPos;
    private Vector2 _worldTopLeft, _worldScale = Vector2.One;
    private float _worldRotationRad;

    /// <summary>The object this layout belongs to.</summary>
    public SceneObject Owner { get; }

    internal RectTransform(SceneObject owner) => Owner = owner;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        _dirty = true;
        Owner.Runtime.MarkLayoutDirty();
    }

    /// <summary>Top-left anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    /// <summary>Bottom-right anchor, 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    /// <summary>The pivot, 0..1 of this rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>Offset of the pivot from the anchor point, in parent pixels.</summary>
    public Vector2 AnchoredPosition { get => _anchored; set => Set(ref _anchored, value); }
    /// <summary>Added to the anchor rectangle's size; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    /// <summary>Scale about the pivot.</summary>
    public Vector2 LocalScale { get => _scale; set => Set(ref _scale, value); }
    /// <summary>Rotation about the pivot, degrees, clockwise on screen.</summary>
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the whole parent rectangle (anchors 0..1, offsets 0).</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero; Pivot = new(0.5f, 0.5f);
        return this;
    }

    /// <summary>Fixed size at a position relative to the parent's anchor point (anchors and pivot at <paramref name="anchor"/>).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    /// <summary>The top-left corner's offset from the anchor rectangle's top-left (like offsetMin, y down).</summary>
    public Vector2 OffsetMin
    {
        get => _anchored - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * _pivot;
        }
    }

    /// <summary>The bottom-right corner's offset from the anchor rectangle's bottom-right (like offsetMax, y down).</summary>
    public Vector2 OffsetMax
    {
        get => _anchored + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * _pivot;
        }
    }

    // ---- computed values ----

    /// <summary>Width and height of the rectangle in its own (unscaled) pixels.</summary>
    public Vector2 Size { get { EnsureWorld(); return new(_width, _height); } }

    /// <summary>The rectangle in local space: origin at the pivot.</summary>
    public (float X, float Y, float Width, float Height) LocalRect
    {
        get { EnsureWorld(); return (-_pivot.X * _width, -_pivot.Y * _height, _width, _height); }
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get { EnsureWorld(); return _localPivotPos; }
        set { EnsureWorld(); AnchoredPosition = _anchored + (value - _localPivotPos); }
    }

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 Position
    {
        get { EnsureWorld(); return new(_world.M31, _world.M32); }
        set
        {
            var parent = Owner.Parent?.Transform;
            LocalPosition = parent is null ? value : parent.WorldToLocal(value);
        }
    }

    /// <summary>Rotation on the canvas in degrees (sum of the chain), normalised to [0, 360).</summary>
    public float WorldRotation
    {
        get
        {
            float r = 0;
            for (var o = Owner; o is not null; o = o.Parent) r += o.Transform._rotation;
            r %= 360f;
            return r < 0 ? r + 360f : r;
        }
        set
        {
            float parent = Owner.Parent?.Transform.WorldRotation ?? 0;
            Rotation = value - parent;
        }
    }

    /// <summary>The local-to-canvas matrix (row vectors: canvas = local * matrix).</summary>
    public Matrix3x2 WorldMatrix { get { EnsureWorld(); return _world; } }

    /// <summary>The centre of the rectangle on the canvas.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            EnsureWorld();
            var c = new Vector2((0.5f - _pivot.X) * _width, (0.5f - _pivot.Y) * _height);
            return Vector2.Transform(c, _world);
        }
    }

    /// <summary>The axis-aligned bounds of the rectangle on the canvas.</summary>
    public (float X, float Y, float Width, float Height) WorldBounds
    {
        get
        {
            EnsureWorld();
            return BoundsOf(_world, -_pivot.X * _width, -_pivot.Y * _height, _width, _height);
        }
    }

    internal static (float X, float Y, float Width, float Height) BoundsOf(in Matrix3x2 m, float x, float y, float w, float h)
    {
        var a = Vector2.Transform(new(x, y), m);
        var b = Vector2.Transform(new(x + w, y), m);
        var c = Vector2.Transform(new(x, y + h), m);
        var d = Vector2.Transform(new(x + w, y + h), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return (minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A point in this object's local space (origin at its pivot) to canvas pixels.</summary>
    public Vector2 LocalToWorld(Vector2 local) { EnsureWorld(); return Vector2.Transform(local, _world); }

    /// <summary>A canvas point to this object's local space; NaN when the object is scaled to nothing.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        EnsureWorld();
        return _invertible ? Vector2.Transform(world, _inverse) : new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Whether a canvas point lies inside the (rotated, scaled) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        EnsureWorld();
        return ContainsFresh(world);
    }

    internal bool ContainsFresh(Vector2 world)
    {
        if (!_invertible) return false;
        var p = Vector2.Transform(world, _inverse);
        float x0 = -_pivot.X * _width, y0 = -_pivot.Y * _height;
        return p.X >= x0 && p.Y >= y0 && p.X < x0 + _width && p.Y < y0 + _height;
    }

    // ---- cached world values for drawing ----

    internal Vector2 WorldTopLeft => _worldTopLeft;
    internal Vector2 WorldScaleFresh => _worldScale;
    internal float WorldRotationRadFresh => _worldRotationRad;
    internal float WidthFresh => _width;
    internal float HeightFresh => _height;
    internal int Version => _version;

    /// <summary>Recomputes this object's values and its ancestors' when any of them changed.</summary>
    public void EnsureWorld()
    {
        var parent = Owner.Parent?.Transform;
        parent?.EnsureWorld();
        UpdateFromFreshParent(parent);
    }

    /// <summary>Recomputes when needed, assuming the parent's values are fresh. Returns whether it changed.</summary>
    internal bool UpdateFromFreshParent(RectTransform? parent)
    {
        int pv = parent?._version ?? 0;
        if (!_dirty && pv == _parentVersionSeen) return false;
        float pw, ph, px, py;
        if (parent is null) { pw = EngineRuntime.CanvasWidth; ph = EngineRuntime.CanvasHeight; px = 0; py = 0; }
        else { pw = parent._width; ph = parent._height; px = -parent._pivot.X * pw; py = -parent._pivot.Y * ph; }

        float ax0 = px + _anchorMin.X * pw, ax1 = px + _anchorMax.X * pw;
        float ay0 = py + _anchorMin.Y * ph, ay1 = py + _anchorMax.Y * ph;
        _width = ax1 - ax0 + _sizeDelta.X;
        _height = ay1 - ay0 + _sizeDelta.Y;
        _localPivotPos = new Vector2(ax0 + (ax1 - ax0) * _pivot.X + _anchored.X, ay0 + (ay1 - ay0) * _pivot.Y + _anchored.Y);

        var local = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_localPivotPos);
        _world = parent is null ? local : local * parent._world;
        _invertible = Matrix3x2.Invert(_world, out _inverse);
        _worldTopLeft = Vector2.Transform(new Vector2(-_pivot.X * _width, -_pivot.Y * _height), _world);
        _worldRotationRad = MathF.Atan2(_world.M12, _world.M11);
        _worldScale = new Vector2(MathF.Sqrt(_world.M11 * _world.M11 + _world.M12 * _world.M12), MathF.Sqrt(_world.M21 * _world.M21 + _world.M22 * _world.M22));

        _dirty = false;
        _parentVersionSeen = pv;
        _version = Interlocked.Increment(ref s_version);
        return true;
    }
}
