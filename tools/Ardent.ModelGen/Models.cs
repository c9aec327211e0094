/*
 * Builds the demo's models from code: a height function gives the terrain its shape and normals,
 * and the props and the character are put together from boxes, cylinders, cards and single
 * triangles. A model method creates its own GltfWriter, adds pictures, then materials, meshes and
 * nodes, since each step needs the index from the one before, and returns the writer unsaved. The
 * character adds a skeleton, a skin and clips on top, all tied together by the order of the
 * Skeleton table. Sizes and positions are in world units with y up.
 */
using System.Numerics;
using Ardent.Engine;

namespace Ardent.ModelGen;

/// <summary>The demo world's ground: a height function shared by the terrain and by what stands on it.</summary>
public static class Ground
{
    public const float TileSize = 32f;
    public const int TilesPerSide = 2;
    public const int CellsPerTile = 32;
    /// <summary>
    /// Lake builds its surface at y = 0 and does not apply this level itself.
    /// </summary>
    public const float WaterLevel = -0.6f;
    public static readonly Vector2 LakeCentre = new(14f, 12f);
    public const float LakeRadius = 9f;

    /// <summary>The world spans -Extent..Extent in x and z.</summary>
    public const float Extent = TileSize * TilesPerSide / 2f;

    /// <summary>
    /// Gives the height at any point without stored data. The three waves together stay within 1.85
    /// of zero, before the hills and the basin are added.
    /// </summary>
    public static float Height(float x, float z)
    {
        float h = 1.1f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f)
                + 0.5f * MathF.Sin(x * 0.23f + 1.3f) * MathF.Sin(z * 0.19f + 0.4f)
                + 0.25f * MathF.Sin(x * 0.5f + z * 0.37f);
        // Hills towards the far edges frame the view.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / Extent;
        // Hills begin at 0.7 of Extent, 22.4 units out, and follow a square because the larger
        // coordinate counts. At 27.2 units the edge is 0.85, so they add 0.5 squared times 5 =
        // 1.25; at the border they add 5. The square makes them start without a crease.
        h += MathF.Pow(MathF.Max(0, edge - 0.7f) / 0.3f, 2) * 5f;
        // The lake basin.
        float d = Vector2.Distance(new Vector2(x, z), LakeCentre) / LakeRadius;
        // The basin reaches past the nominal radius, to 1.4 * 9 = 12.6 units from the centre.
        if (d < 1.4f)
        {
            float t = Math.Clamp((1.4f - d) / 1.4f, 0, 1);
            // A smoothstep, level at both ends, so the basin has neither a rim crease nor a point
            // at its bottom. It takes off 3.4 at the centre, 1.7 halfway out at d = 0.7, and about
            // 0.67 at the nominal shore.
            h -= 3.4f * t * t * (3 - 2 * t);
        }
        return h;
    }

    /// <summary>
    /// Takes the slope from height differences across 2 * e on each axis. The common factor stays
    /// in as the y part, which is therefore always 0.5 before normalising, so the vector cannot
    /// have zero length. Level ground gives exactly (0, 1, 0).
    /// </summary>
    public static Vector3 Normal(float x, float z)
    {
        const float e = 0.25f;
        float dx = Height(x + e, z) - Height(x - e, z);
        float dz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }

    /// <summary>
    /// Tests against 10.5 units plus the margin, so the shore counts as lake although the basin's
    /// outermost slope, up to 12.6, does not. A negative margin shrinks the area.
    /// </summary>
    public static bool InLake(float x, float z, float margin = 0) => Vector2.Distance(new Vector2(x, z), LakeCentre) < LakeRadius + 1.5f + margin;
}

/// <summary>The demo's models, each written as glTF by <see cref="GltfWriter"/>.</summary>
public static class Models
{
    public static GltfWriter Terrain()
    {
        var w = new GltfWriter();
        int tex = w.AddImage("Ground", Textures.Ground());
        int mat = w.AddMaterial(new MaterialDesc { Name = "Ground", BaseTexture = tex, Roughness = 0.95f, Shader = "Kilnworks/Terrain/Terrain4Layer" });
        int root = w.AddNode("Tiles");
        for (int tz = 0; tz < Ground.TilesPerSide; tz++)
            for (int tx = 0; tx < Ground.TilesPerSide; tx++)
            {
                // The tile's corner with the lowest x and z. The four tiles start at -32 or 0 on
                // each axis; Y of this vector holds z.
                var origin = new Vector2(-Ground.Extent + tx * Ground.TileSize, -Ground.Extent + tz * Ground.TileSize);
                var m = new MeshData();
                // One more vertex than cells on each side, so 33 by 33. Neighbouring tiles both
                // hold the vertices of their shared edge.
                int n = Ground.CellsPerTile + 1;
                float cell = Ground.TileSize / Ground.CellsPerTile;
                for (int z = 0; z < n; z++)
                    for (int x = 0; x < n; x++)
                    {
                        // Height, normal and texture coordinates come from world coordinates, so
                        // the doubled edge vertices agree and tiles meet without a gap, a shading
                        // seam or a jump in the picture. The picture repeats every 4 units, which
                        // relies on the default repeating sampler.
                        float wx = origin.X + x * cell, wz = origin.Y + z * cell;
                        // Tile-local positions; the node carries the tile's corner.
                        m.Vertex(new Vector3(x * cell, Ground.Height(wx, wz), z * cell), Ground.Normal(wx, wz), new Vector2(wx / 4f, wz / 4f));
                    }
                for (int z = 0; z < Ground.CellsPerTile; z++)
                    for (int x = 0; x < Ground.CellsPerTile; x++)
                    {
                        // Rows follow z, so a + n is the neighbour in the next row. The first cell
                        // uses 0, 33, 34 and 1.
                        int a = z * n + x;
                        m.Quad(a, a + n, a + n + 1, a + 1);
                    }
                int mesh = w.AddMesh($"Tile {tx} {tz}", m.ToPrimitive(mat));
                // Only the corner's x and z go into the node; the heights are already in the
                // vertices, so adding one here would lift the tile.
                w.AddNode($"Tile {tx} {tz}", root, new Vector3(origin.X, 0, origin.Y), mesh: mesh);
            }
        return w;
    }

    /// <summary>The lake: its water surface over the terrain's basin.</summary>
    public static GltfWriter Lake()
    {
        var w = new GltfWriter();
        int tex = w.AddImage("Water", Textures.Water());
        int mat = w.AddMaterial(new MaterialDesc { Name = "Water", BaseTexture = tex, BaseColor = new Color(1, 1, 1, 0.8f), Roughness = 0.1f, AlphaMode = "BLEND" });
        var m = new MeshData();
        int rings = 6, sides = 28;
        // This makes 12.5 units, just short of the 12.6 where the basin fades out, so the sheet
        // spans nearly the whole hollow.
        float radius = Ground.LakeRadius + 3.5f;
        // The centre takes index 0, so ring r starts at 1 + (r - 1) * sides. The index arithmetic
        // below depends on this vertex being added first.
        int centre = m.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0, 0));
        for (int r = 1; r <= rings; r++)
            for (int s = 0; s < sides; s++)
            {
                // Rings are evenly spaced and the last one lies on the full radius. The angle
                // stops one step short of a full turn, as the seam is closed by index and not by a
                // doubled vertex.
                float a = s / (float)sides * MathF.Tau, d = radius * r / rings;
                var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
                m.Vertex(p, Vector3.UnitY, new Vector2(p.X / 6f, p.Z / 6f));
            }
        // The inner fan. The remainder joins the last side back to the first: s = 27 uses vertices
        // 28 and 1.
        for (int s = 0; s < sides; s++)
            m.Triangle(centre, 1 + s, 1 + (s + 1) % sides);
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                // Both lie on the inner ring, and adding sides moves one ring out. At r = 1 and s
                // = 27 they are 28 and 1, so the quad is 28, 56, 29, 1.
                int a = 1 + (r - 1) * sides + s, b = 1 + (r - 1) * sides + (s + 1) % sides;
                m.Quad(a, a + sides, b + sides, b);
            }
        int mesh = w.AddMesh("Water", m.ToPrimitive(mat));
        w.AddNode("Water", -1, mesh: mesh);
        return w;
    }

    /// <summary>
    /// The seed changes only the height, and repeats after three: 0, 1 and 2 give 2.2, 2.6 and 3.0.
    /// </summary>
    public static GltfWriter Tree(int seed)
    {
        var w = new GltfWriter();
        int bark = w.AddMaterial(new MaterialDesc { Name = "Bark", BaseTexture = w.AddImage("Bark", Textures.Bark()), Roughness = 0.9f });
        int leaves = w.AddMaterial(new MaterialDesc { Name = "Leaves", BaseTexture = w.AddImage("Leaves", Textures.Leaves()), Roughness = 0.8f });
        float height = 2.2f + (seed % 3) * 0.4f;
        var trunk = new MeshData();
        trunk.Cylinder(Vector3.Zero, height, 0.22f, 0.14f, 7, 2);
        var crown = new MeshData();
        // Three tiers, each smaller than the one below and starting 0.9 higher. For seed 0 they
        // start at 1.21, 2.11 and 3.01 with heights of 1.8, 1.5 and 1.2, so each overlaps the next
        // and no gap shows the trunk.
        for (int i = 0; i < 3; i++)
            crown.Cylinder(new Vector3(0, height * 0.55f + i * 0.9f, 0), 1.8f - i * 0.3f, 1.6f - i * 0.4f, 0f, 8, 3);
        // Bark and leaves use different materials, and a primitive has just one, so the tree is
        // one mesh of two primitives.
        int mesh = w.AddMesh("Tree", trunk.ToPrimitive(bark), crown.ToPrimitive(leaves));
        w.AddNode("Tree", -1, mesh: mesh);
        return w;
    }

    public static GltfWriter GrassClump()
    {
        var w = new GltfWriter();
        int mat = w.AddMaterial(new MaterialDesc
        {
            Name = "Grass", BaseTexture = w.AddImage("Blades", Textures.GrassBlades()), AlphaMode = "MASK", AlphaCutoff = 0.5f,
            DoubleSided = true, Roughness = 0.9f, Shader = "Kilnworks/Nature/Grass",
        });
        var m = new MeshData();
        for (int i = 0; i < 3; i++)
        {
            // Cards at 0, 60 and 120 degrees cross at the centre. Half a turn is enough, as a card
            // turned by 180 degrees would cover the same plane.
            float a = i * MathF.PI / 3f;
            m.Card(Vector3.Zero, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.9f, 0.55f);
        }
        // The primitive is put together by hand from positions, normals and texture coordinates
        // only, so this mesh carries no tangents or colours.
        int mesh = w.AddMesh("Grass", new Primitive
        {
            Positions = m.Positions.ToArray(), Normals = m.Normals.ToArray(), Uv = m.Uv.ToArray(), Indices = m.Indices.ToArray(), Material = mat,
        });
        w.AddNode("Grass", -1, mesh: mesh);
        return w;
    }

    public static GltfWriter Crate()
    {
        var w = new GltfWriter();
        int tex = w.AddImage("Planks", Textures.Planks());
        int mat = w.AddMaterial(new MaterialDesc { Name = "Wood", BaseTexture = tex, Roughness = 0.85f });
        var m = new MeshData();
        // The centre lies at half the height, which puts the base on y = 0, so the crate stands
        // where its node is placed.
        m.Box(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), uvScale: 1.25f);
        int mesh = w.AddMesh("Crate", m.ToPrimitive(mat));
        w.AddNode("Crate", -1, mesh: mesh);
        return w;
    }

    /// <summary>
    /// A pot painted in vertex colours (hues around it, darker at its foot) and beside it a leaf
    /// drawn from both sides, on a small picture sampled clamped and unfiltered.
    /// </summary>
    public static GltfWriter Garden()
    {
        var w = new GltfWriter();
        // White with no texture, so the vertex colours are not tinted by anything else.
        int clay = w.AddMaterial(new MaterialDesc { Name = "Painted Clay" });
        var pot = new MeshData();
        pot.Cylinder(Vector3.Zero, 0.8f, 0.28f, 0.42f, 24);
        for (int i = 0; i < pot.Positions.Count; i++)
        {
            // Position i and colour i belong to the same vertex, so the finished pot can be
            // painted from its own shape.
            var p = pot.Positions[i];
            // The hue runs twice around, so that the front half alone shows every colour.
            float a = 2 * MathF.Atan2(p.Z, p.X), shade = 0.45f + 0.55f * (p.Y / 0.8f);
            // Red, green and blue follow the same cosine, 2.094 radians or a third of a turn
            // apart. On the rim at +x the angle is 0 and the shade 1, giving about (1, 0.25,
            // 0.25). Where Atan2 jumps by a full turn the doubled angle jumps by two, so the
            // colours meet without a seam.
            pot.Colors[i] = new Color(shade * (0.5f + 0.5f * MathF.Cos(a)), shade * (0.5f + 0.5f * MathF.Cos(a - 2.094f)), shade * (0.5f + 0.5f * MathF.Cos(a + 2.094f)), 1);
        }
        int potMesh = w.AddMesh("Pot", pot.ToPrimitive(clay, colors: true));

        const int n = 8;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A pale midrib and veins on a green blade.
                bool vein = x == n / 2 || ((y + x) % 4 == 0 && Math.Abs(x - n / 2) < 3);
                // The midrib is column 4, and side veins stay within two columns of it. Elsewhere
                // green takes 130, 140 or 150 by row, well within a byte.
                var c = vein ? Color.FromBytes(170, 220, 90) : Color.FromBytes(40, (byte)(130 + 10 * (y % 3)), 30);
                var (r, g, b, a) = c.ToBytes();
                pixels[(y * n + x) * 4] = r; pixels[(y * n + x) * 4 + 1] = g; pixels[(y * n + x) * 4 + 2] = b; pixels[(y * n + x) * 4 + 3] = a;
            }
        // These settings differ from the default, so AddImage adds a second sampler: clamped edges
        // keep one side of the picture from bleeding into the other.
        int picture = w.AddImage("Leaf", PngWriter.Encode(n, n, pixels), new Sampler(33071, 33071, 9728, 9728));
        int leafMat = w.AddMaterial(new MaterialDesc { Name = "Leaf", BaseTexture = picture, DoubleSided = true });
        var leaf = new MeshData();
        var front = new Vector3(0, 0, 1);
        // A diamond of four vertices whose texture coordinates touch the middle of each picture
        // side. No back faces are added, as the material is double-sided.
        int tip = leaf.Vertex(new Vector3(0, 0.7f, 0), front, new Vector2(0.5f, 0));
        int right = leaf.Vertex(new Vector3(0.28f, 0.3f, 0), front, new Vector2(1, 0.5f));
        int stem = leaf.Vertex(new Vector3(0, 0, 0), front, new Vector2(0.5f, 1));
        int left = leaf.Vertex(new Vector3(-0.28f, 0.3f, 0), front, new Vector2(0, 0.5f));
        leaf.Triangle(tip, right, stem);
        leaf.Triangle(tip, stem, left);
        int leafMesh = w.AddMesh("Leaf", leaf.ToPrimitive(leafMat));
        // Both meshes are modelled around their own origin, and the nodes set them 1.1 units
        // apart.
        w.AddNode("Pot", -1, position: new Vector3(-0.55f, 0, 0), mesh: potMesh);
        w.AddNode("Leaf", -1, position: new Vector3(0.55f, 0.05f, 0), mesh: leafMesh);
        return w;
    }

    /// <summary>A stone wall segment 4 m long along x, with a normal picture of its bricks.</summary>
    public static GltfWriter Wall()
    {
        var w = new GltfWriter();
        // Shared by the colour picture and the normal picture, so that bricks and their relief are
        // sampled on the same grid.
        int size = 128;
        int baseTex = w.AddImage("Bricks", Textures.Bricks(size));
        int normal = w.AddImage("Bricks Normal", Textures.NormalMap(size, (x, y) => Textures.BrickHeight(x, y, size), 4f));
        int mat = w.AddMaterial(new MaterialDesc { Name = "Stone", BaseTexture = baseTex, NormalTexture = normal, Roughness = 0.9f, Shader = "Kilnworks/Diffuse" });
        var m = new MeshData();
        m.Box(new Vector3(0, 0.9f, 0), new Vector3(4f, 1.8f, 0.5f), uvScale: 0.5f);
        // A coping stone from 1.8 to 2.0, resting on the block below and standing out by 0.05 on
        // each side.
        m.Box(new Vector3(0, 1.9f, 0), new Vector3(4.1f, 0.2f, 0.6f), uvScale: 0.5f);
        int mesh = w.AddMesh("Wall", m.ToPrimitive(mat));
        w.AddNode("Wall", -1, mesh: mesh);
        return w;
    }

    /// <summary>A camp fire: one upright card showing one tile of the flame sheet at a time (its shader turns it to the camera).</summary>
    public static GltfWriter Fire()
    {
        var w = new GltfWriter();
        int mat = w.AddMaterial(new MaterialDesc { Name = "Flame", BaseTexture = w.AddImage("Flame", Textures.FireSheet()), AlphaMode = "BLEND", DoubleSided = true, Shader = "World/Fire Sheet" });
        var m = new MeshData();
        var right = new Vector3(0.6f, 0, 0);
        // This is (0, 0, 0.6), not a unit vector; AddMesh normalises normals when it writes them.
        var n = Vector3.Cross(right, Vector3.UnitY);
        // The card spans -right to right, so 1.2 wide, and rises 1.6 from y = 0. Its texture
        // coordinates cover the whole sheet, leaving the choice of a tile to the shader.
        int a = m.Vertex(-right, n, new Vector2(0, 1));
        int b = m.Vertex(right, n, new Vector2(1, 1));
        int c = m.Vertex(right + new Vector3(0, 1.6f, 0), n, new Vector2(1, 0));
        int d = m.Vertex(-right + new Vector3(0, 1.6f, 0), n, new Vector2(0, 0));
        m.Quad(a, b, c, d);
        int mesh = w.AddMesh("Fire", m.ToPrimitive(mat));
        w.AddNode("Fire", -1, mesh: mesh);
        return w;
    }

    /// <summary>
    /// Fills two meshes supplied by the caller, so the loose sword and the one in the character's
    /// hand have the same shape. The blade runs along +y from 0.12 to 0.92, with the guard at its
    /// foot and the grip below.
    /// </summary>
    private static void SwordMesh(MeshData blade, MeshData grip)
    {
        blade.Box(new Vector3(0, 0.52f, 0), new Vector3(0.06f, 0.8f, 0.014f));
        blade.Box(new Vector3(0, 0.14f, 0), new Vector3(0.24f, 0.04f, 0.05f));
        grip.Cylinder(new Vector3(0, -0.06f, 0), 0.18f, 0.02f, 0.02f, 6);
        grip.Box(new Vector3(0, -0.08f, 0), new Vector3(0.05f, 0.05f, 0.05f));
        // Moves all of the grip's texture coordinates onto one swatch, so the mesh passed in
        // should hold nothing else and its material has to use the character palette.
        foreach (var i in Enumerable.Range(0, grip.Uv.Count)) grip.Uv[i] = Textures.Swatch(5);
    }

    public static GltfWriter Sword()
    {
        var w = new GltfWriter();
        int metal = w.AddMaterial(new MaterialDesc { Name = "Steel", BaseTexture = w.AddImage("Steel", Textures.Metal()), Metallic = 0.9f, Roughness = 0.3f });
        int leather = w.AddMaterial(new MaterialDesc { Name = "Leather", BaseTexture = w.AddImage("Palette", Textures.CharacterPalette()), Roughness = 0.8f });
        var blade = new MeshData();
        var grip = new MeshData();
        SwordMesh(blade, grip);
        // The order matches the materials: the grip's swatch coordinates only make sense on the
        // palette picture.
        int mesh = w.AddMesh("Sword", blade.ToPrimitive(metal), grip.ToPrimitive(leather));
        w.AddNode("Sword", -1, mesh: mesh);
        return w;
    }

    // ----- the character -----

    private sealed record Bone(string Name, int Parent, Vector3 Local);

    /// <summary>
    /// A bone's position here is its joint index. Parent refers to an earlier entry, because
    /// Character looks up the parent's node while adding the child. Local is the offset from the
    /// parent; the resting pose has no rotations.
    /// </summary>
    private static readonly Bone[] Skeleton =
    [
        new("Hips", -1, new(0, 0.95f, 0)),
        new("Spine", 0, new(0, 0.2f, 0)),
        new("Head", 1, new(0, 0.45f, 0)),
        new("Arm.L", 1, new(-0.27f, 0.36f, 0)),
        new("Forearm.L", 3, new(0, -0.3f, 0)),
        new("Arm.R", 1, new(0.27f, 0.36f, 0)),
        new("Forearm.R", 5, new(0, -0.3f, 0)),
        new("Hand.R", 6, new(0, -0.27f, 0)),
        new("Leg.L", 0, new(-0.11f, -0.06f, 0)),
        new("Shin.L", 8, new(0, -0.43f, 0)),
        new("Leg.R", 0, new(0.11f, -0.06f, 0)),
        new("Shin.R", 10, new(0, -0.43f, 0)),
    ];

    /// <summary>
    /// Adds offsets up to the root, which is enough because no resting bone is rotated. The head
    /// lies at 0.95 + 0.2 + 0.45 = 1.6.
    /// </summary>
    private static Vector3 BoneWorld(int i) => Skeleton[i].Parent < 0 ? Skeleton[i].Local : BoneWorld(Skeleton[i].Parent) + Skeleton[i].Local;

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name gives -1, which fails when used
    /// to index joints. Names in the parts and clips have to follow the table.
    /// </summary>
    private static int B(string name) => Array.FindIndex(Skeleton, b => b.Name == name);

    /// <summary>A low-poly figure of boxes on a skeleton of 12 bones, holding a sword, with idle, run and swing clips.</summary>
    public static GltfWriter Character()
    {
        var w = new GltfWriter();
        int palette = w.AddImage("Palette", Textures.CharacterPalette());
        // Role shaders, so that the character's highlight, see-through and tint states reach it.
        int cloth = w.AddMaterial(new MaterialDesc { Name = "Cloth", BaseTexture = palette, Roughness = 0.9f, Shader = "Kilnworks/Role/Skin" });
        int skin = w.AddMaterial(new MaterialDesc { Name = "Skin", BaseTexture = palette, Roughness = 0.6f, Shader = "Kilnworks/Role/Skin" });
        var body = new MeshData();
        var bare = new MeshData();
        void Part(MeshData m, string bone, Vector3 centre, Vector3 size, int swatch)
        {
            // Marks where the new box begins, so that only its own texture coordinates move to the
            // swatch and earlier parts keep theirs.
            int first = m.Positions.Count;
            m.Joint = B(bone);
            m.Box(centre, size);
            for (int i = first; i < m.Uv.Count; i++) m.Uv[i] = Textures.Swatch(swatch);
        }
        // Centres are given in model space for the resting pose, not relative to the bone; the
        // inverse bind matrices take the bone's position away again.
        Part(body, "Hips", new(0, 0.95f, 0), new(0.34f, 0.2f, 0.2f), 1);
        Part(body, "Hips", new(0, 1.06f, 0), new(0.36f, 0.06f, 0.22f), 5);
        Part(body, "Spine", new(0, 1.32f, 0), new(0.4f, 0.44f, 0.22f), 1);
        Part(bare, "Head", new(0, 1.72f, 0), new(0.24f, 0.26f, 0.24f), 0);
        Part(bare, "Head", new(0, 1.72f, 0.13f), new(0.05f, 0.06f, 0.05f), 0);
        Part(body, "Head", new(0, 1.87f, -0.02f), new(0.26f, 0.07f, 0.27f), 4);
        foreach (var side in new[] { "L", "R" })
        {
            // Left is -x, so one set of sizes serves both sides with the x offset mirrored.
            float s = side == "L" ? -1 : 1;
            Part(body, "Arm." + side, new(0.27f * s, 1.38f, 0), new(0.11f, 0.3f, 0.11f), 1);
            Part(bare, "Forearm." + side, new(0.27f * s, 1.09f, 0), new(0.1f, 0.28f, 0.1f), 0);
            Part(body, "Leg." + side, new(0.11f * s, 0.68f, 0), new(0.14f, 0.42f, 0.15f), 2);
            Part(body, "Shin." + side, new(0.11f * s, 0.27f, 0), new(0.12f, 0.4f, 0.13f), 2);
            Part(body, "Shin." + side, new(0.11f * s, 0.06f, 0.03f), new(0.14f, 0.12f, 0.2f), 3);
        }
        int mesh = w.AddMesh("Body", body.ToPrimitive(cloth, skinned: true), bare.ToPrimitive(skin, skinned: true));

        int root = w.AddNode("Character");
        // Maps a bone index to its node index. They differ by one, since the character's root node
        // comes first: bone 2, the head, is node 3.
        var joints = new int[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
            joints[i] = w.AddNode(Skeleton[i].Name, Skeleton[i].Parent < 0 ? root : joints[Skeleton[i].Parent], Skeleton[i].Local);
        // With no resting rotation, the inverse of a bone's placement is just the opposite
        // translation.
        var ibm = Enumerable.Range(0, Skeleton.Length).Select(i => Matrix4x4.CreateTranslation(-BoneWorld(i))).ToArray();
        int skinIndex = w.AddSkin("Body", joints, ibm, joints[0]);
        // "M-Body": the body part the role tint looks for.
        w.AddNode("M-Body", root, mesh: mesh, skin: skinIndex);

        // The sword rides in the right hand, blade forward.
        var blade = new MeshData();
        // The sword has its own meshes because it is not skinned: it hangs rigidly below the
        // hand's node and follows it.
        var grip = new MeshData();
        SwordMesh(blade, grip);
        int metal = w.AddMaterial(new MaterialDesc { Name = "Steel", BaseTexture = w.AddImage("Steel", Textures.Metal()), Metallic = 0.9f, Roughness = 0.3f, Shader = "Kilnworks/Role/Opaque" });
        // The grip can reuse the cloth material, since that draws with the same palette picture
        // its swatch is taken from.
        int swordMesh = w.AddMesh("Sword", blade.ToPrimitive(metal), grip.ToPrimitive(cloth));
        // A quarter turn about X carries +y to +z, so the upright blade of SwordMesh points ahead.
        int sword = w.AddNode("Sword", joints[B("Hand.R")], new Vector3(0, -0.03f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), mesh: swordMesh);
        // Where a weapon trail is sampled: near the guard and at the tip of the blade.
        w.AddNode("TrailInner", sword, new Vector3(0, 0.25f, 0));
        // The blade's tip: its box is centred at 0.52 and 0.8 long. Both trail nodes are children
        // of the sword, so their offsets are along its own +y.
        w.AddNode("TrailOuter", sword, new Vector3(0, 0.92f, 0));

        // Comes after the nodes, as channels refer to them by index.
        AddClips(w, joints);
        return w;
    }

    /// <summary>
    /// A positive angle turns +y towards +z. The spine thus leans forward, while a hanging leg or
    /// arm swings back, so forward swings in the clips have negative angles.
    /// </summary>
    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Poses are functions of a phase from 0 to 1, not of seconds; Clip does the scaling. The clips
    /// key the same ten bones, so none leaves a bone in the pose of the one before.
    /// </summary>
    private static void AddClips(GltfWriter w, int[] joints)
    {
        // Idle comes first: it is the clip a player starts with.
        Clip(w, joints, "idle", 2f, 9, t =>
        {
            // One full sine wave, so the last key repeats the first pose and the clip can loop
            // without a jump.
            float b = MathF.Sin(t * MathF.Tau);
            return new()
            {
                ["Spine"] = X(b * 2),
                ["Arm.L"] = Z(-6 + b * 2),
                ["Arm.R"] = Z(6 - b * 2),
                ["Forearm.L"] = X(-8),
                ["Forearm.R"] = X(-20),
                ["Head"] = Y(b * 4),
                // Every bone another clip moves is keyed here too, so fading into idle brings it home.
                ["Leg.L"] = X(b * 1.5f),
                ["Leg.R"] = X(-b * 1.5f),
                ["Shin.L"] = X(2),
                ["Shin.R"] = X(2),
            };
        }, t => new Vector3(0, 0.95f + MathF.Sin(t * MathF.Tau) * 0.01f, 0));
        Clip(w, joints, "walk", 1.1f, 9, t =>
        {
            // Opposite signs put the legs half a cycle apart, and each arm swings against the leg
            // on its side. Shin angles stay between 0 and 28 degrees, so a knee never bends
            // forwards. In the arm products the right-hand factor applies first: the swing about
            // X, then the 6 degrees outwards.
            float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
            return new()
            {
                ["Spine"] = X(3),
                ["Leg.L"] = X(-22 * s),
                ["Leg.R"] = X(22 * s),
                ["Shin.L"] = X(14 + 14 * c),
                ["Shin.R"] = X(14 - 14 * c),
                ["Arm.L"] = Z(-6) * X(18 * s),
                ["Arm.R"] = Z(6) * X(-18 * s),
                ["Forearm.L"] = X(-15),
                ["Forearm.R"] = X(-20),
                ["Head"] = X(-2),
            };
        }, t => new Vector3(0, 0.94f + MathF.Abs(MathF.Sin(t * MathF.Tau)) * 0.025f, 0));
        Clip(w, joints, "run", 0.7f, 9, t =>
        {
            // The walk's scheme with wider swings: shins range from 5 to 65 degrees, and the hips
            // rise twice per cycle, once for each step.
            float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
            return new()
            {
                ["Spine"] = X(10),
                ["Leg.L"] = X(-40 * s),
                ["Leg.R"] = X(40 * s),
                ["Shin.L"] = X(35 + 30 * c),
                ["Shin.R"] = X(35 - 30 * c),
                ["Arm.L"] = X(35 * s),
                ["Arm.R"] = X(-35 * s),
                ["Forearm.L"] = X(-40),
                ["Forearm.R"] = X(-40),
                ["Head"] = X(-8),
            };
        }, t => new Vector3(0, 0.93f + MathF.Abs(MathF.Sin(t * MathF.Tau)) * 0.06f, 0));
        Clip(w, joints, "swing", 0.8f, 9, t =>
        {
            // Raise the sword over the shoulder, then cut down and across.
            float up = t < 0.4f ? t / 0.4f : 1 - (t - 0.4f) / 0.6f;
            // Stays at 0 during the raise, then grows to 1, while up falls back to 0. Keys lie at
            // 0.375 and 0.5, not at 0.4, so the highest arm angle written is about -141 degrees.
            // The clip ends with the arm at -40, away from where it began.
            float cut = t < 0.4f ? 0 : (t - 0.4f) / 0.6f;
            return new()
            {
                ["Spine"] = Y(-25 * up + 30 * cut),
                ["Arm.R"] = X(-150 * up - 40 * cut),
                ["Forearm.R"] = X(-30 * up - 10),
                ["Arm.L"] = Z(-15),
                ["Leg.L"] = X(-8),
                ["Leg.R"] = X(10),
                ["Shin.L"] = X(6),
                ["Shin.R"] = X(10),
                ["Head"] = X(0),
                ["Forearm.L"] = X(-10),
            };
        }, null);
    }

    /// <summary>
    /// Samples a pose function at evenly spaced keys and adds the result as one animation. At least
    /// two keys are needed, because the spacing divides by keys - 1.
    /// </summary>
    private static void Clip(GltfWriter w, int[] joints, string name, float length, int keys, Func<float, Dictionary<string, Quaternion>> pose, Func<float, Vector3>? hips)
    {
        // The first key is at 0 and the last at the full length: 9 keys over 2 seconds lie 0.25
        // apart.
        var times = Enumerable.Range(0, keys).Select(i => i * length / (keys - 1)).ToArray();
        var poses = times.Select(t => pose(t / length)).ToArray();
        var channels = new List<(int, ChannelPath, float[], Vector4[])>();
        // The first pose decides which bones get a channel. Later poses must contain them all, or
        // the lookup below throws; a bone that appears only later would be left out.
        foreach (var bone in poses[0].Keys)
        {
            var values = poses.Select(p => { var q = p[bone]; return new Vector4(q.X, q.Y, q.Z, q.W); }).ToArray();
            channels.Add((joints[B(bone)], ChannelPath.Rotation, times, values));
        }
        // The keys replace the node's own translation, so hips must return the full height of
        // about 0.95, not an offset from it. The added 0 only fills the vector, as AddAnimation
        // drops W for translations. Without a function no translation channel is written.
        if (hips is not null)
            channels.Add((joints[B("Hips")], ChannelPath.Translation, times, times.Select(t => new Vector4(hips(t / length), 0)).ToArray()));
        w.AddAnimation(name, channels);
    }
}
