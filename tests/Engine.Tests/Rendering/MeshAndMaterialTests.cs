/*
 * Checks the geometry of the built-in meshes, the sharing of materials and the list of renderers
 * to draw. Both shape theories feed CheckShape, which tests bounds and then walks the index array
 * triangle by triangle. The material, property block and listing tests work on live objects
 * instead, so each opens a TestRuntime before it creates a GameObject and disposes it on leaving.
 * They change state step by step, and later assertions depend on the values left by earlier lines.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Rendering;

public class MeshAndMaterialTests
{
    public static TheoryData<PrimitiveType, Vector3> Shapes() => new()
    {
        // shape, size of its bounds
        { PrimitiveType.Cube, new Vector3(1, 1, 1) },
        { PrimitiveType.RoundedCube, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Cone, new Vector3(1, 1, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    /// <summary>
    /// Plane and Quad are checked as open because they are flat sheets through the origin. The
    /// centroid of each triangle then lies in the plane of its own face, the dot product with the
    /// face normal is 0, and the strict outward test would fail.
    /// </summary>
    [Theory, MemberData(nameof(Shapes))]
    public void Built_in_shapes_have_the_documented_size_and_wind_clockwise_outwards(PrimitiveType type, Vector3 size)
        => CheckShape(PrimitiveMesh.Get(type), size, closed: type is not (PrimitiveType.Plane or PrimitiveType.Quad));

    /// <summary>
    /// A bevel of 0 is the limiting case: it must still yield a closed box without collapsed
    /// triangles, since CheckShape fails on a face with no area.
    /// </summary>
    [Theory]
    [InlineData(0.14f)]
    [InlineData(0f)]
    public void Soft_boxes_for_far_voxels_are_closed_and_face_outwards(float bevel)
        => CheckShape(PrimitiveMesh.CreateSoftBox(1f, bevel), Vector3.One, closed: true);

    /// <summary>
    /// Needs a mesh centred on the origin, because the closed test uses the centroid of a triangle
    /// as the outward direction.
    /// </summary>
    static void CheckShape(Mesh mesh, Vector3 size, bool closed)
    {
        string type = mesh.name;
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 0.02f, $"{type} is {mesh.bounds.size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.bounds.center) < 0.01f);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.NotEmpty(mesh.triangles);
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Three consecutive indices form one triangle, and their order decides which way
            // FaceNormal points.
            Vector3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
            Vector3 face = Mesh.FaceNormal(a, b, c);
            // The sum is left unnormalised since only the sign of the dot product below matters.
            Vector3 n = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            // Strictly greater than 0, so a triangle whose face normal is zero fails as well as
            // one turned the wrong way.
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type}: triangle {i / 3} faces inwards");
            // Closed shapes: the face points away from the centre.
            if (closed)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{type}: triangle {i / 3} faces the centre");
        }
    }

    [Fact]
    public void Shared_shapes_refuse_edits_and_bad_indices_are_refused_with_the_mesh_name()
    {
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube.vertices = new Vector3[3]);
        var m = new Mesh("strip") { vertices = new Vector3[3] };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var e = Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Contains("strip", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        // Read after the refused assignments, so the rise checked below can only come from the
        // valid one.
        int v = m.version;
        m.triangles = new[] { 0, 1, 2 };
        Assert.True(m.version > v);
    }

    [Fact]
    public void A_shared_material_recolours_every_user_while_blocks_and_instances_stay_private()
    {
        using var rt = new TestRuntime();
        var ground = Materials.Get("Ground");
        Assert.Same(ground, Materials.Get("Ground"));
        MeshRenderer Make(string n)
        {
            var r = new GameObject(n).AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            r.sharedMaterial = ground;
            return r;
        }
        // All four start on the same material: b then gets a property block, c a material of its
        // own, while a and d stay untouched as the controls.
        MeshRenderer a = Make("a"), b = Make("b"), c = Make("c"), d = Make("d");

        var block = new MaterialPropertyBlock();
        b.GetPropertyBlock(block);
        block.SetColor("_Color", Color.red);
        b.SetPropertyBlock(block);
        block.SetColor("_Color", Color.blue); // the renderer keeps the copy it was given
        c.material.color = Color.green;       // a private copy from now on

        // Must come after b and c have been given their own colours; the checks then tell apart
        // who follows the shared material and who does not.
        ground.color = Color.yellow;          // what a palette does
        Assert.True(a.color.SameAs(Color.yellow));
        Assert.True(d.color.SameAs(Color.yellow));
        Assert.True(b.color.SameAs(Color.red));
        Assert.True(c.color.SameAs(Color.green));
        Assert.NotSame(ground, c.sharedMaterial);

        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.True(read.GetColor("_Color").SameAs(Color.red));
        // Passing null removes the override, so b shows the shared material again, with the yellow
        // it took on in the meantime.
        b.SetPropertyBlock(null);
        Assert.True(b.color.SameAs(Color.yellow));
    }

    [Fact]
    public void Property_blocks_keep_every_value_through_overwrites_copies_and_clears()
    {
        using var rt = new TestRuntime();
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        string[] names = { "_Color", "_Tint", "_Rim", "_Edge", "_Glow" }; // past the first slot and one regrowth
        // Colours run forwards and floats backwards, so each name holds two different numbers:
        // "_Color" gets colour 0 and float 4, "_Edge" colour 3 and float 1. A mix-up between the
        // two kinds would show.
        for (int i = 0; i < names.Length; i++)
        {
            block.SetColor(names[i], new Color(i, 0f, 0f, 1f));
            block.SetFloat(names[names.Length - 1 - i], i);
        }
        block.SetColor("_Rim", Color.green); // overwrite in the arrays
        block.SetFloat("_Glow", 9f);         // overwrite of the first float
        renderer.SetPropertyBlock(block);
        // Clearing after the handover proves that the renderer does not depend on the caller's
        // block.
        block.Clear();
        Assert.True(block.isEmpty);
        Assert.False(block.HasColor("_Color"));

        var read = new MaterialPropertyBlock();
        read.SetColor("_Stale", Color.red); // reading replaces what was there
        renderer.GetPropertyBlock(read);
        Assert.False(read.HasColor("_Stale"));
        Assert.True(read.GetColor("_Rim").SameAs(Color.green));
        Assert.True(read.GetColor("_Edge").SameAs(new Color(3f, 0f, 0f, 1f)));
        Assert.Equal(9f, read.GetFloat("_Glow"));
        Assert.Equal(4f, renderer.GetFloat("_Color"));
        Assert.True(renderer.color.SameAs(new Color(0f, 0f, 0f, 1f)));
        // A colour that was never set reads as clear and does not throw.
        Assert.True(read.GetColor("_Missing").SameAs(Color.clear));
        Assert.Throws<ArgumentNullException>(() => read.SetColor(null, Color.red));

        read.Clear();
        read.SetColor("_Color", Color.blue); // reused after a clear
        // Replaces the whole earlier block and merges nothing: "_Glow" was 9 on the renderer and
        // reads as 0 afterwards.
        renderer.SetPropertyBlock(read);
        Assert.True(renderer.color.SameAs(Color.blue));
        Assert.False(read.HasColor("_Tint"));
        Assert.Equal(0f, renderer.GetFloat("_Glow"));
        // A tint alone is read back as it was given, and nothing of the richer block before it.
        var tint = new MaterialPropertyBlock();
        tint.SetFloat("_Stale", 1f);
        renderer.GetPropertyBlock(tint);
        Assert.True(renderer.HasPropertyBlock());
        Assert.True(tint.GetColor("_Color").SameAs(Color.blue));
        Assert.False(tint.HasFloat("_Stale"));
        Assert.False(tint.HasColor("_Rim"));
        // An empty block counts as no block at all.
        renderer.SetPropertyBlock(new MaterialPropertyBlock());
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void Only_enabled_renderers_in_active_objects_are_listed_for_drawing()
    {
        using var rt = new TestRuntime();
        var scene = RenderScene.Get();
        var parent = new GameObject("parent");
        var objs = Enumerable.Range(0, 4).Select(i => new GameObject("v" + i)).ToArray();
        foreach (var o in objs) { o.transform.SetParent(parent.transform); o.AddComponent<MeshRenderer>().mesh = Mesh.Cube; }
        Assert.Equal(4, scene.meshRenderers.Count);

        objs[1].GetComponent<MeshRenderer>().enabled = false;
        EngineObject.Destroy(objs[2]);
        // The destroyed object is looked for only after a frame step. With v1 disabled and v2
        // destroyed, v0 and v3 remain.
        rt.Step();
        // Sorted by name so that the test does not depend on the order of the list.
        Assert.Equal(new[] { "v0", "v3" }, scene.meshRenderers.Select(r => r.name).OrderBy(n => n));

        parent.SetActive(false);
        Assert.Empty(scene.meshRenderers);
        // Reactivating the parent leaves v1 disabled, so it needs its own switch to bring the
        // count to three: v0, v1 and v3.
        parent.SetActive(true);
        objs[1].GetComponent<MeshRenderer>().enabled = true;
        Assert.Equal(3, scene.meshRenderers.Count);
    }
}
