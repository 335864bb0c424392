using System.Numerics;

namespace KelvoChase.Engine.Physics;

/// <summary>A box in its object's local space: <see cref="Size"/> around <see cref="Center"/>, placed by the object's world transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private OrientedBox _cached;
    private int _cachedVersion;
    private bool _cacheValid;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _cacheValid = false;
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _cacheValid = false;
        }
    }

    internal override OrientedBox WorldBox
    {
        get
        {
            // Most colliders stand still between frames; the transform's version says when one moved.
            var transform = Transform;
            int version = transform.Version;
            if (!_cacheValid || version != _cachedVersion)
            {
                _cached = OrientedBox.FromLocal(_center, _size * 0.5f, transform.LocalToWorld);
                _cachedVersion = version;
                _cacheValid = true;
            }

            return _cached;
        }
    }

    internal override void InvalidateCache() => _cacheValid = false;
}
