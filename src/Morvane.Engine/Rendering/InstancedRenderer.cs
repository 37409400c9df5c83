using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Many copies of one mesh in one draw (ground cover): world-space instance matrices, drawn by the host with
/// GPU instancing while the camera is within <see cref="fadeEnd"/> (scaled by the view's zoom), each copy
/// shrinking into the ground between <see cref="fadeStart"/> and <see cref="fadeEnd"/> so nothing pops.
/// The translation row's spare fourth column (M14, M24, M34) may carry a per-copy tint the shader multiplies in;
/// zero there means no tint.
/// </summary>
public sealed class InstancedRenderer : Renderer
{
    public Mesh? mesh;
    public Matrix4x4[] instances = [];
    public int count;
    public float fadeStart = 20f, fadeEnd = 40f;
    Bounds box;
    int version;

    /// <summary>Bumped when the instances change (the host re-reads them).</summary>
    public int instancesVersion => version;

    /// <summary>Takes the instances and works out their box (mesh extents around every copy).</summary>
    public void SetInstances(Matrix4x4[] matrices, int n, float meshRadius)
    {
        instances = matrices;
        count = Math.Clamp(n, 0, matrices.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = matrices[i].Translation;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        box = count == 0 ? default : Bounds.FromMinMax(min - new Vector3(meshRadius), max + new Vector3(meshRadius));
        version++;
    }

    public override Bounds bounds => box;
}
