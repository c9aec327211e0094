/*
 * Checks that a MeshBuilder keeps its data on the way to a plain triangle list and back, and that
 * Text treats a no-break space as an invisible space.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

[Collection("ui")]
public class MeshStreamTests
{
    /// <summary>
    /// A rectangle's 4 vertices and 6 indices unroll to 6 entries. On the way back shared corners
    /// aren't merged again, so the indices simply count up.
    /// </summary>
    [Fact]
    public void A_mesh_goes_to_a_triangle_list_and_back_with_its_second_coordinate()
    {
        var mesh = new MeshBuilder();
        mesh.AddRect(new Rect(0, 0, 10, 20), new Rect(0, 0, 1, 1), Color.White);
        mesh[2].Uv1 = new Vector2(0.5f, 0.25f);
        var stream = new List<UIVertex>();
        mesh.GetTriangleStream(stream);
        Assert.Equal(6, stream.Count);
        // The corner two triangles share appears in both.
        Assert.Equal(2, stream.Count(v => v.Uv1 == new Vector2(0.5f, 0.25f)));
        stream.Add(stream[0]);
        mesh.SetTriangleStream(stream);
        // A trailing vertex that makes no triangle is dropped.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.Indices.ToArray());
        var copy = new MeshBuilder();
        copy.CopyFrom(mesh);
        Assert.Equal(new Vector2(0.5f, 0.25f), copy[2].Uv1);
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space_and_shows_nothing()
    {
        using var ui = new UIFixture();
        var plain = ui.Add<Text>("plain", 0, 0, 400, 100);
        var nbsp = ui.Add<Text>("nbsp", 0, 100, 400, 100);
        plain.Value = "a b";
        nbsp.Value = "a\u00A0b";
        ui.Frame();
        Assert.Equal(plain.PreferredWidth, nbsp.PreferredWidth, 3);
        var m = nbsp.BuiltMesh;
        // With four vertices to a character, the second one starts at index 4; equal opposite
        // corners mean that its quad has no area.
        Assert.Equal(m[4].Position, m[6].Position);
    }
}
