/*
 * Checks which material a renderer draws with, and how materials, bounds, the list of active
 * renderers and copied components behave. The central rule is that reading a renderer's own
 * material replaces the shared one in its slot with a private copy, while the shared properties
 * hand back whatever is in the slot. MakeRenderer supplies a cube whose slot holds exactly the
 * material passed in, so identity checks tell a copy from the asset. Changes are expected to show
 * at once; only the destroy check runs a host frame.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class MaterialAndRendererTests
{
    readonly HeadlessHost host = new();

    static MeshRenderer MakeRenderer(Material shared, string name = "r")
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        var r = go.GetComponent<MeshRenderer>()!;
        // Assigned through the shared property so that no copy is made here; a copy would defeat
        // the Same and NotSame checks of the callers.
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void PerRendererInstanceIsKeptApartFromTheSharedMaterial()
    {
        var shared = new Material(Shader.standard) { name = "Body", color = Color.red };
        shared.SetColor("_EmissionColor", Color.black);
        var a = MakeRenderer(shared, "a");
        var b = MakeRenderer(shared, "b");

        // This read has a side effect: it makes the copy and puts it in the slot. Code that only
        // wants to inspect a material should read sharedMaterial.
        var inst = a.material;
        Assert.NotSame(shared, inst);
        Assert.Same(inst, a.material);                  // made once
        Assert.Same(inst, a.sharedMaterial);            // the renderer now draws its own copy
        Assert.Equal("Body (Instance)", inst.name);
        Assert.Equal(Color.red, inst.color);

        inst.SetColor("_EmissionColor", Color.white);
        inst.color = Color.green;
        // Both kinds of write, by property name and through color, have to stay in the copy.
        Assert.Equal(Color.black, shared.GetColor("_EmissionColor"));
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Renderer b never asked for a material of its own, so it keeps drawing with the asset,
        // and GetDrawMaterial does not create a copy either.
        Assert.Same(shared, b.GetDrawMaterial(0));

        // Changing the shared asset reaches every renderer still using it, not the copy.
        shared.color = Color.blue;
        Assert.Equal(Color.blue, b.GetDrawMaterial(0).color);
        Assert.Equal(Color.green, a.GetDrawMaterial(0).color);

        // Assigning a shared material again drops the copy; the next read makes a fresh one.
        a.sharedMaterial = shared;
        var second = a.material;
        Assert.NotSame(inst, second);
        // Blue is the current colour of the asset. Green here would mean that the dropped copy had
        // been used again.
        Assert.Equal(Color.blue, second.color);
    }

    [Fact]
    public void MaterialsArrayInstancesEverySlot()
    {
        var m0 = new Material(Shader.standard);
        // A second, unlit shader makes the two slots distinguishable, so a mix-up of their order
        // would show.
        var m1 = new Material(Shader.Find("Unlit/Color"));
        var r = MakeRenderer(m0);
        r.sharedMaterials = new[] { m0, m1 };
        // One read copies all slots together, not just the first.
        var mats = r.materials;
        Assert.Equal(2, mats.Length);
        Assert.NotSame(m0, mats[0]);
        Assert.NotSame(m1, mats[1]);
        // The copy is a new material but refers to the same shader object.
        Assert.Same(m1.shader, mats[1].shader);
        Assert.False(mats[1].shader.isLit);
        // The array holds the very materials that are drawn, so editing an element changes what
        // the renderer shows.
        Assert.Same(mats[1], r.GetDrawMaterial(1));
    }

    [Fact]
    public void CopiesOfAnObjectShareItsMaterialButMakeTheirOwnInstance()
    {
        var shared = new Material(Shader.standard) { color = Color.yellow };
        var original = MakeRenderer(shared);
        // Read before cloning, so the object being copied already owns a private material. The
        // clone must not take that ownership over as its own.
        var originalInstance = original.material;
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        var copyInstance = copy.material;
        // If the clone treated the material it received as its own, this read would return the
        // original's instance, and the cyan below would colour both objects.
        Assert.NotSame(originalInstance, copyInstance);
        copyInstance.color = Color.cyan;
        Assert.Equal(Color.yellow, originalInstance.color);
        // The mesh, unlike the material, stays the one shared cube.
        Assert.Same(MeshPrimitives.Get(PrimitiveType.Cube), copy.drawMesh);
    }

    [Fact]
    public void MaterialPropertiesByName()
    {
        var m = new Material(Shader.standard);
        Assert.Equal(Color.white, m.color);
        Assert.True(m.HasProperty("_EmissionColor"));
        // The shader does not supply this name. Setting a value adds it to the material, after
        // which HasProperty reports it.
        Assert.False(m.HasProperty("_ChannelFactor"));
        m.SetVector("_ChannelFactor", new Vector4(1, 0, 0, 1));
        m.SetFloat("_OutlineSoftness", 0.25f);
        m.SetColor("_Albedo", Color.gray);
        m.SetFloat("_Emission", 2f);
        m.SetColor("_EmissionColor", new Color(0.25f, 0, 0, 1));
        Assert.True(m.HasProperty("_ChannelFactor"));
        Assert.Equal(new Vector4(1, 0, 0, 1), m.GetVector("_ChannelFactor"));
        Assert.Equal(0.25f, m.GetFloat("_OutlineSoftness"));
        Assert.Equal(Color.gray, m.GetColor("_Albedo"));
        // 0.25 red times a strength of 2.
        Assert.Equal(0.5f, m.emissionColor.r, 4);   // emission colour scaled by "_Emission"
        var copy = new Material(m);
        m.SetFloat("_OutlineSoftness", 1f);
        // The values were copied when the constructor ran, so the later write to m does not reach
        // the copy.
        Assert.Equal(0.25f, copy.GetFloat("_OutlineSoftness"));
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreListedForDrawing()
    {
        var r = MakeRenderer(new Material(Shader.standard));
        // The list is static, so the checks look for this one renderer and not for a total.
        // Turning the component or its object off and on updates the list without a frame.
        Assert.Contains(r, Renderer.active);
        r.enabled = false;
        Assert.DoesNotContain(r, Renderer.active);
        r.enabled = true;
        r.gameObject.SetActive(false);
        Assert.DoesNotContain(r, Renderer.active);
        r.gameObject.SetActive(true);
        Assert.Contains(r, Renderer.active);
        EngineObject.Destroy(r);
        // Destruction is given a frame to complete before the list is checked, unlike the switches
        // above.
        host.RunFrame();
        Assert.DoesNotContain(r, Renderer.active);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        var r = MakeRenderer(new Material(Shader.standard));
        r.transform.position = new Vector3(1, 2, 3);
        r.transform.localScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(1, 2, 3), r.bounds.center);
        Assert.Equal(new Vector3(2, 1, 1), r.bounds.size);
        r.transform.rotation = Quaternion.Euler(0, 0, 90);
        // A quarter turn about z swaps the x and y extents, (2,1,1) to (1,2,1). The tolerance is
        // for rounding in the rotation.
        Assert.True((r.bounds.size - new Vector3(1, 2, 1)).magnitude < 1e-4f, r.bounds.size.ToString());
        // a child follows its parent
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        // Passing false keeps the local values instead of the world pose, so the renderer moves
        // with its new parent. The zero local position then puts its centre exactly on the parent.
        r.transform.SetParent(parent.transform, false);
        r.transform.localPosition = Vector3.zero;
        Assert.Equal(new Vector3(10, 0, 0), r.bounds.center);
    }

    [Fact]
    public void EngineComponentsKeepTheirSettingsWhenCopied()
    {
        var go = new GameObject("fx");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 33f;
        cam.orthographic = true;
        cam.cullingMask = 1 << 8;
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.zero, Vector3.one, Vector3.up });
        line.startWidth = 0.3f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 2.5f;
        ps.shape.scale = new Vector3(2, 1, 1);
        ps.emission.SetBursts(new[] { new ParticleBurst(0.1f, 7f) });

        var copy = EngineObject.Instantiate(go);
        var cam2 = copy.GetComponent<Camera>()!;
        Assert.Equal(33f, cam2.fieldOfView);
        Assert.True(cam2.orthographic);
        Assert.Equal(1 << 8, cam2.cullingMask);
        var line2 = copy.GetComponent<LineRenderer>()!;
        Assert.Equal(3, line2.positionCount);
        Assert.Equal(0.3f, line2.startWidth);
        line2.SetPosition(0, new Vector3(5, 5, 5));
        // The clone has its own array of points; a shared one would have moved the original line
        // too.
        Assert.Equal(Vector3.zero, line.GetPosition(0));
        var ps2 = copy.GetComponent<ParticleSystem>()!;
        // The lifetime was assigned as a plain number and is stored as a curve-like value, so it
        // is read back through constant.
        Assert.Equal(2.5f, ps2.main.startLifetime.constant);
        // Each system needs its own module objects, or a setting changed on the clone would change
        // the original as well.
        Assert.NotSame(ps.main, ps2.main);
        Assert.Equal(new Vector3(2, 1, 1), ps2.shape.scale);
        Assert.Equal(1, ps2.emission.burstCount);
    }
}
