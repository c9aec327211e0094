using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>Turns a whole prop into a breakable one made of pieces, for props that ship without a broken model.</summary>
public static class Breakables
{
    /// <summary>
    /// Splits a box-shaped prop (a mesh renderer over its local bounds) into <paramref name="cells"/>³
    /// pieces, each a scaled copy of its mesh with a box collider and a body, held still until damage
    /// frees them; the prop keeps a trigger box over the whole and goes on the breakable layer.
    /// </summary>
    public static Destructable? Split(SceneObject prop, int cells = 2, float pieceMass = 0.5f)
    {
        var filter = prop.GetComponentInChildren<MeshFilter>();
        var renderer = filter?.SceneObject.GetComponent<MeshRenderer>();
        if (filter?.SharedMesh is not { } mesh || renderer is null || cells < 1)
            return null;
        var bounds = mesh.Bounds;
        var local = filter.SceneObject == prop ? Matrix4x4.Identity : filter.Transform.LocalToWorldMatrix * prop.Transform.WorldToLocalMatrix;
        prop.Layer = SceneLayers.Breakable;
        if (prop.GetComponent<BoxCollider>() is null)
        {
            var whole = prop.AddComponent<BoxCollider>();
            whole.Center = Vector3.Transform(bounds.Center, local);
            whole.Size = bounds.Size;
        }
        float scale = 1f / cells;
        var piecesSize = bounds.Size * scale;
        for (int x = 0; x < cells; x++)
        for (int y = 0; y < cells; y++)
        for (int z = 0; z < cells; z++)
        {
            // The piece's centre in the mesh's space; the piece draws the mesh shrunk about that centre.
            var cellCentre = bounds.Min + piecesSize * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f);
            var piece = new SceneObject($"{prop.Name} piece {x}{y}{z}") { Layer = SceneLayers.Breakable };
            piece.Transform.SetParent(prop.Transform, false);
            piece.Transform.LocalPosition = Vector3.Transform(cellCentre, local);
            piece.Transform.LocalScale = new Vector3(scale);
            var view = new SceneObject("mesh");
            view.Transform.SetParent(piece.Transform, false);
            view.Transform.LocalPosition = -bounds.Center;
            view.AddComponent<MeshFilter>().SharedMesh = mesh;
            view.AddComponent<MeshRenderer>().SharedMaterials = renderer.SharedMaterials;
            // Held still from the start, as the prop holds its pieces once started.
            var body = piece.AddComponent<PhysicsBody>();
            body.Mass = pieceMass;
            body.IsKinematic = true;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = bounds.Size;
            box.Enabled = false;
        }
        renderer.Enabled = false;
        return prop.GetComponent<Destructable>() ?? prop.AddComponent<Destructable>();
    }
}
