using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>Where world points fall on the HUD: the player's view camera projected into a full-screen layer's units.</summary>
public static class ScreenProjection
{
    /// <summary>The camera the player sees through (the kit's view camera, else the main camera).</summary>
    public static Camera? ViewCamera()
    {
        var body = GameController.Instance.Player();
        var cam = body != null ? KitUtil.Live(body.viewCamera) : null;
        return cam ?? Camera.main;
    }

    /// <summary>
    /// The point in the layer's units measured from its lower-left corner; false when it lies behind the camera.
    /// </summary>
    public static bool ToLayer(Camera cam, RectTransform layer, Vector3 world, out Vector2 at)
    {
        var v = cam.WorldToViewportPoint(world);
        var size = layer.rect;
        at = new Vector2(v.X * size.width, v.Y * size.height);
        return v.Z > cam.nearClipPlane && float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    /// <summary>
    /// The on-screen box round an enemy's hit zones, in the layer's units from its lower-left corner; false when any
    /// part lies behind the camera or the enemy has no zones.
    /// </summary>
    public static bool Bounds(Camera cam, RectTransform layer, IReadOnlyList<Collider> colliders, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var c in colliders)
        {
            if (c == null || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            var b = c.bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = b.center + new Vector3((k & 1) == 0 ? -b.extents.X : b.extents.X, (k & 2) == 0 ? -b.extents.Y : b.extents.Y, (k & 4) == 0 ? -b.extents.Z : b.extents.Z);
                if (!ToLayer(cam, layer, corner, out var p)) return false;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                any = true;
            }
        }
        return any;
    }
}
