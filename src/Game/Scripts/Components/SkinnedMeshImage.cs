using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>
/// Draws the current pose of the skinned mesh on its object inside the UI: each fill bakes the
/// vertices from the renderer's bones (four influences, weights as stored) into the renderer's
/// local space, in white, and switches the renderer off so the mesh is not drawn twice. The pose
/// changes on screen only when something marks the graphic dirty.
/// </summary>
public sealed class SkinnedMeshImage : MaskableGraphic
{
    public Texture? texture;
    /// <summary>The renderer on the same object, looked up again at every fill.</summary>
    public new SkinnedMeshRenderer? mesh;

    public override Texture? mainTexture => texture;

    /// <summary>The renderer's first material; fails without a renderer or materials.</summary>
    public override Material? material
    {
        get => GetComponent<SkinnedMeshRenderer>()!.sharedMaterials[0];
        set => base.material = value;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var renderer = GetComponent<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            // A renderer destroyed since the last fill leaves the graphic as it was.
            if (mesh is not null && mesh.IsDestroyed)
            {
                return;
            }
            throw new InvalidOperationException($"{gameObject.Name} has no skinned mesh renderer to draw.");
        }
        mesh = renderer;
        mesh.enabled = false;
        vh.Clear();
        var source = mesh.sharedMesh ?? throw new InvalidOperationException($"The skinned mesh renderer on {gameObject.Name} has no mesh.");
        Vector3[] positions = source.vertices;
        Vector2[] uv = source.uv;
        int[] triangles = source.triangles;
        Matrix4x4[] bindposes = source.bindposes;
        BoneWeight[] weights = source.boneWeights;
        Transform[] bones = mesh.bones;
        Matrix4x4 toLocal = mesh.worldToLocalMatrix;
        var white = new Color32(255, 255, 255, 255);
        for (int v = 0; v < positions.Length; v++)
        {
            Vector3 p = positions[v];
            BoneWeight w = weights[v];
            Vector3 q0 = Pose(bones, bindposes, w.boneIndex0, p);
            Vector3 q1 = Pose(bones, bindposes, w.boneIndex1, p);
            Vector3 q2 = Pose(bones, bindposes, w.boneIndex2, p);
            Vector3 q3 = Pose(bones, bindposes, w.boneIndex3, p);
            Vector3 s = ((q0 * w.weight0 + q1 * w.weight1) + q2 * w.weight2) + q3 * w.weight3;
            vh.AddVert(new UIVertex
            {
                position = toLocal.MultiplyPoint(s),
                color = white,
                uv0 = new Vector4(uv[v].x, uv[v].y, 0f, 0f),
            });
        }
        int i = 0;
        while (i < triangles.Length)
        {
            if (i + 2 >= triangles.Length)
            {
                Log.Error($"The triangle list of {source.Name} ({triangles.Length} entries) ends inside the triangle starting at {i}.", this);
                i++;
                continue;
            }
            vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
            i += 3;
        }
    }

    private static Vector3 Pose(Transform[] bones, Matrix4x4[] bindposes, int bone, Vector3 point) =>
        (bones[bone].localToWorldMatrix * bindposes[bone]).MultiplyPoint(point);
}
#pragma warning restore IDE1006
