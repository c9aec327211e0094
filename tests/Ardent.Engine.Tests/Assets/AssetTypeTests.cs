/*
 * Tests the codecs that turn source files into engine assets and back: textures, meshes,
 * materials, audio, animation clips, sprites, text and shaders. Many go through Import, which
 * produces a payload, and Decode, which builds the asset, while others call a type's own parser or
 * serializer. Assets that name a texture load unlinked and get it in a later ResolveReferences
 * call, where missing names and bad bounds surface. Broken content is expected to raise
 * ContentException, often with a message naming its source.
 */
using Ardent.Engine.Animation;
using System.Numerics;
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

using BoneWeight = Ardent.Engine.Rendering.BoneWeight;

public class AssetTypeTests
{
    [Fact]
    public void Texture_png_round_trips_pixels_and_uploads_lazily()
    {
        using var rt = new TestRuntime();
        // Unequal sides would expose a swap of width and height.
        var pixels = Pictures.Checker(5, 3);
        var png = PngWriter.Encode(5, 3, pixels);
        var payload = AssetCodec.Import(AssetKind.Texture, "t", png, "t.png");
        var tex = (TextureAsset)AssetCodec.Decode(AssetKind.Texture, "t", payload, "t");
        Assert.Equal((5, 3), (tex.Width, tex.Height));
        Assert.Equal(pixels, tex.Pixels);
        // Decoding keeps the pixels in memory only. The first read of Handle creates the device
        // texture, and destroying the asset releases it, which the live count on the recording
        // device shows.
        Assert.False(tex.IsUploaded);
        var device = (Ardent.Engine.Rendering.RecordingDevice)rt.Runtime.Device;
        int before = device.LiveTextures;
        var handle = tex.Handle;
        Assert.Equal(5, handle.Width);
        Assert.Equal(before + 1, device.LiveTextures);
        EngineObject.DestroyImmediate(tex);
        Assert.Equal(before, device.LiveTextures);
    }

    /// <summary>
    /// The second case has a valid PNG signature with almost nothing behind it, so recognising the
    /// format is not enough to pass.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void Texture_that_is_not_a_picture_is_a_content_error(byte[] bytes)
    {
        var ex = Assert.Throws<ContentException>(() => AssetCodec.Import(AssetKind.Texture, "bad", bytes, "bad.png"));
        Assert.Contains("bad.png", ex.Message);
    }

    [Fact]
    public void Texture_claiming_an_enormous_size_is_refused_without_decoding()
    {
        var png = PngWriter.Encode(1, 1, new byte[4]);
        // A PNG starts with an 8-byte signature and the header chunk's length and type, 4 bytes
        // each, so the big-endian width is at byte 16 and the height at 20. The claimed size is
        // ten billion pixels, which must be rejected before a buffer is allocated for it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100000);
        var ex = Assert.Throws<ContentException>(() => TextureAsset.Decode("huge", png));
        Assert.Contains("huge", ex.Message);
    }

    /// <summary>
    /// 70000 vertices go past the 65535 that a 16-bit index can hold, so the second case needs
    /// 32-bit indices.
    /// </summary>
    [Theory]
    [InlineData(IndexFormat.UInt16, 10)]
    [InlineData(IndexFormat.UInt32, 70000)]
    public void Mesh_binary_round_trips_every_channel(IndexFormat format, int vertices)
    {
        var mesh = new MeshAsset("m") { IndexFormat = format };
        mesh.Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i * 2, -i)).ToArray();
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, vertices).ToArray();
        mesh.Tangents = Enumerable.Repeat(new Vector4(1, 0, 0, -1), vertices).ToArray();
        mesh.Colors = Enumerable.Repeat(new Color(1, 0.5f, 0.25f, 1), vertices).ToArray();
        // The two UV sets vary along different axes, so swapping them or reading vertices out of
        // order would show.
        mesh.Uv = Enumerable.Range(0, vertices).Select(i => new Vector2(i, 0)).ToArray();
        mesh.Uv2 = Enumerable.Range(0, vertices).Select(i => new Vector2(0, i)).ToArray();
        mesh.BoneWeights = Enumerable.Range(0, vertices).Select(i => new BoneWeight { Index0 = i % 3, Weight0 = 1 }).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3)];
        mesh.SetTriangles([0, 1, 2], 0);
        // Uses the highest vertex numbers, up to 69999 in the large case, which would be cut off
        // if indices were written in 16 bits.
        mesh.SetTriangles([vertices - 1, vertices - 2, vertices - 3, 0, 1, 2], 1);
        mesh.RecalculateBounds();

        var back = MeshAsset.Deserialize("m", mesh.Serialize());

        Assert.Equal(format, back.IndexFormat);
        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Tangents, back.Tangents);
        Assert.Equal(mesh.Colors, back.Colors);
        Assert.Equal(mesh.Uv, back.Uv);
        Assert.Equal(mesh.Uv2, back.Uv2);
        Assert.Equal(mesh.BoneWeights, back.BoneWeights);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
        Assert.Equal(2, back.SubMeshCount);
        Assert.Equal(mesh.GetTriangles(1), back.GetTriangles(1));
        Assert.Equal(mesh.Bounds, back.Bounds);
    }

    [Fact]
    public void Mesh_binary_that_is_cut_short_or_points_outside_fails_cleanly()
    {
        var mesh = new MeshAsset("m");
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.Triangles = [0, 1, 2];
        var bytes = mesh.Serialize();
        // Cuts the data inside its tail, so the reader runs out of bytes before the mesh is
        // complete.
        Assert.Throws<ContentException>(() => MeshAsset.Deserialize("m", bytes.AsSpan(0, bytes.Length - 5)));
        // The position counts back from the end of the serialized form, so changing what Serialize
        // writes after the indices means choosing it again.
        bytes[^30] = 0xFF; // a 16-bit index far past the three vertices
        var ex = Record.Exception(() => MeshAsset.Deserialize("m", bytes));
        Assert.IsType<ContentException>(ex);
    }

    [Fact]
    public void Obj_import_dedupes_corners_fans_polygons_and_splits_materials()
    {
        // Face corners are position/uv/normal, counted from 1. Negative positions count back from
        // the latest vertex: with four defined, -4, -2 and -1 mean 1, 3 and 4.
        const string obj = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nvn 0 0 1\n" +
                           "usemtl a\nf 1/1/1 2/2/1 3/3/1 4/4/1\nusemtl b\nf -4/1/1 -2/3/1 -1/4/1\n";
        var payload = AssetCodec.Import(AssetKind.MeshAsset, "quad", System.Text.Encoding.UTF8.GetBytes(obj), "quad.obj");
        var mesh = (MeshAsset)AssetCodec.Decode(AssetKind.MeshAsset, "quad", payload, "quad");
        // The second face reuses three corners of the first with the same position, uv and normal,
        // so no vertices are added to the first four.
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.SubMeshCount);
        // The four-sided face is split into a fan around its first corner, and each usemtl begins
        // a new submesh.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(0));
        Assert.Equal(3, mesh.GetTriangles(1).Length);
        Assert.Equal(new Vector2(1, 1), mesh.Uv[2]);
    }

    [Fact]
    public void Material_text_round_trips_and_links_its_textures()
    {
        var tex = new TextureAsset("wood", 2, 2);
        const string text = "shader \"Kilnworks/Role/Skin\"\nqueue 2450\nkeyword FOG_ON RIM\nfloat _Gloss 0.5\ncolor _Color #ff000080\nvector _Wind 1 2 3 4\ntexture _MainTex \"wood\"\n";
        var m = MaterialAsset.Parse("m", text, "m.mat");
        // Parsing stores only the texture's name; the lookup gives null until the references are
        // resolved.
        Assert.Null(m.GetTexture("_MainTex"));
        m.ResolveReferences(new DictionaryResolver(tex), "m.mat");
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal("Kilnworks/Role/Skin", m.ShaderName);
        Assert.Equal(2450, m.RenderQueue);
        Assert.True(m.IsKeywordEnabled("RIM"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        // The last two hex digits of the colour are alpha: 0x80 is 128 of 255.
        Assert.Equal(128 / 255f, m.GetColor("_Color").A, 5);

        // Compares written text with rewritten text instead of the source, since the writer may
        // format statements differently from the input.
        var again = MaterialAsset.Parse("m", m.ToText(), "again");
        Assert.Equal(m.ToText(), again.ToText());

        // The same material against an empty resolver: the failure has to name the texture that
        // was not found.
        var missing = MaterialAsset.Parse("m", text, "m.mat");
        var ex = Assert.Throws<ContentException>(() => missing.ResolveReferences(new DictionaryResolver(), "m.mat"));
        Assert.Contains("wood", ex.Message);
    }

    /// <summary>
    /// In turn: a first statement other than the shader, a value that is not a number, and an
    /// unknown keyword. The message must also begin with the source name passed to Parse.
    /// </summary>
    [Theory]
    [InlineData("queue 1\n", "starts with 'shader")]
    [InlineData("shader \"s\"\nfloat _A x\n", "not a number")]
    [InlineData("shader \"s\"\nshine 1\n", "unknown material statement")]
    public void Material_text_errors_name_the_line(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => MaterialAsset.Parse("m", text, "m.mat"));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("m.mat:", ex.Message);
    }

    [Fact]
    public void Wav_round_trips_within_sixteen_bit_precision()
    {
        // 100 samples per channel in two channels make 200 interleaved floats.
        var clip = AudioClip.Create("beep", 100, 2, 22050);
        var data = Enumerable.Range(0, 200).Select(i => MathF.Sin(i * 0.1f) * 0.8f).ToArray();
        clip.SetData(data, 0);
        var back = (AudioClip)AssetCodec.Decode(AssetKind.AudioClip, "beep", clip.EncodeWav(), "beep");
        Assert.Equal((2, 22050, 100), (back.Channels, back.Frequency, back.Samples));
        // One 16-bit step is about 0.00003, well inside the tolerance, so rounding passes but a
        // wrong scale or channel order does not.
        for (int i = 0; i < data.Length; i++)
            Assert.Equal(data[i], back.Data[i], 0.001f);
        // The offset counts samples per channel, so 99 starts at float 99 * 2 = 198. Only one
        // stereo pair is left for a buffer of two, and the call still reports success.
        var part = new float[4];
        Assert.True(back.GetData(part, 99));
        Assert.Equal(back.Data[198], part[0]);
    }

    /// <summary>
    /// The inputs begin with the marker of a WAV, Ogg or MP3 file, so they reach a decoder before
    /// failing, and its failure must come out as ContentException.
    /// </summary>
    [Theory]
    [InlineData("RIFF\0\0\0\0WAVEdata")]
    [InlineData("OggS garbage that is no vorbis stream")]
    [InlineData("ID3 nothing")]
    public void Audio_that_does_not_decode_is_a_content_error(string bytes)
    {
        Assert.Throws<ContentException>(() => AudioClip.Decode("x", System.Text.Encoding.ASCII.GetBytes(bytes)));
    }

    /// <summary>
    /// Cases go wrong in one field at a time: a rate that is huge, below the lower limit or
    /// negative, or a channel count of 0, 9 or 65535.
    /// </summary>
    [Theory]
    [InlineData(1, int.MaxValue)]
    [InlineData(65535, 44100)]
    [InlineData(9, 44100)]
    [InlineData(1, 999)]
    [InlineData(1, -8000)]
    [InlineData(0, 8000)]
    public void Wav_headers_no_device_can_play_are_refused(int channels, int rate)
    {
        var wav = Ardent.Engine.Audio.PcmWave.Write16(new float[64], 1, 8000);
        // In the plain WAV header the channel count sits at byte 22 and the sample rate at byte
        // 24, both little-endian. The rest of the file stays a valid mono clip.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), (ushort)channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        var ex = Assert.Throws<ContentException>(() => AudioClip.Decode("x", wav));
        Assert.Contains("playable files have 1 to 8 channels", ex.Message);
    }

    [Fact]
    public void Animation_clip_text_round_trips_and_curves_evaluate_with_wrapping()
    {
        // The two modes after the property apply before the first key and after the last. A key is
        // time and value, optionally followed by its tangents.
        const string text = "wrap Loop\nframerate 60\ncurve \"Arm/Hand\" Transform LocalPosition.x ClampForever Loop\n key 0 0 0 0\n key 1 10\nend\n";
        var clip = AnimationClip.Parse("c", text, "c.anim");
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        var binding = Assert.Single(clip.Curves);
        Assert.Equal(("Arm/Hand", "Transform", "LocalPosition.x"), (binding.Path, binding.ComponentType, binding.Property));
        Assert.Equal(1f, clip.Length);
        // Flat tangents put the middle of the segment at half of 10. A non-zero tangent on the
        // second key would shift it, so this also shows that omitted tangents count as zero.
        Assert.Equal(5f, binding.Curve.Evaluate(0.5f), 4);
        // Past the last key the curve loops, so 1.25 equals 0.25. Before the first key it holds
        // the value there, which is 0.
        Assert.Equal(binding.Curve.Evaluate(0.25f), binding.Curve.Evaluate(1.25f), 4);
        Assert.Equal(0f, binding.Curve.Evaluate(-3f));

        var again = AnimationClip.Parse("c", clip.ToText(), "again");
        Assert.Equal(clip.ToText(), again.ToText());
        // The curve block is never closed by an end line, and that is an error.
        Assert.Throws<ContentException>(() => AnimationClip.Parse("c", "curve a b c\nkey 0 0\n", "open.anim"));
    }

    [Fact]
    public void Linear_curve_interpolates_linearly()
    {
        var c = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        // Beyond the last key the value is held; the line is not extended.
        Assert.Equal(4f, c.Evaluate(5f));
    }

    [Fact]
    public void Sprites_and_atlases_link_to_their_texture_and_check_bounds()
    {
        var tex = new TextureAsset("sheet", 64, 32);
        // A sprite line gives a name and x, y, width and height in pixels, optionally followed by
        // a pivot.
        var atlas = (SpriteAtlas)AssetCodec.Decode(AssetKind.SpriteAtlas, "icons",
            "texture \"sheet\"\nsprite \"a\" 0 0 32 32\nsprite \"b\" 32 0 32 32 0 1\n"u8.ToArray(), "icons.atlas");
        atlas.ResolveReferences(new DictionaryResolver(tex), "icons.atlas");
        Assert.Equal(2, atlas.Count);
        Assert.Same(tex, atlas.GetSprite("b")!.Texture);
        Assert.Equal(new Vector2(0, 1), atlas.GetSprite("b")!.Pivot);
        // Pixels become fractions of the 64 by 32 sheet: x is 32 / 64 = 0.5, width 0.5 and height
        // 32 / 32 = 1.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), atlas.GetSprite("b")!.UvRect);

        // Decoding succeeds because the texture's size is not known yet. Linking then finds that
        // 40 + 32 = 72 goes past the width of 64.
        var outside = (Sprite)AssetCodec.Decode(AssetKind.Sprite, "s", "texture \"sheet\"\nrect 40 0 32 32\n"u8.ToArray(), "s.sprite");
        Assert.Throws<ContentException>(() => outside.ResolveReferences(new DictionaryResolver(tex), "s.sprite"));
    }

    [Fact]
    public void Text_asset_drops_a_byte_order_mark_from_the_text_only()
    {
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' };
        var t = (TextAsset)AssetCodec.Decode(AssetKind.Text, "t", bytes, "t");
        Assert.Equal("hi", t.Text);
        // The raw bytes keep the three-byte mark, so 3 + 2 = 5.
        Assert.Equal(5, t.Bytes.Length);
    }

    [Fact]
    public void Shader_takes_its_declared_name()
    {
        // The name is read from the shader statement even after a leading comment, while the asset
        // keeps the name it was decoded under.
        var s = (ShaderAsset)AssetCodec.Decode(AssetKind.ShaderAsset, "water", "// comment\nshader \"Hiden/Kilnworks/Nature/Water\"\n{ }"u8.ToArray(), "w");
        Assert.Equal("Hiden/Kilnworks/Nature/Water", s.ShaderName);
        Assert.Equal("water", s.Name);
    }
}
