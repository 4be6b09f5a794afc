/*
 * Pins down who owns material and texture data. A renderer hands out its own copies of shared
 * materials, a copied material no longer follows its source, and a duplicated texture has its own
 * pixels. The tests change one side and then read the other to show that nothing leaked across.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Rendering;

[Collection("World")]
public sealed class MaterialTests : WorldTest
{
    [Fact]
    public void RendererCopiesSharedMaterialsBeforeTheyAreChanged()
    {
        var shared = new Material("Wall");
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = new[] { shared, shared };
        b.SharedMaterials = new[] { shared };

        // Reading Materials gives this renderer a separate copy per slot, even though both slots
        // hold the same shared material. Slot 1 can then take a texture and slot 0 a colour
        // without touching each other, the shared material or renderer b.
        var mats = a.Materials;
        mats[1].SetTexture(Material.MainTextureProperty, new Texture2D(2, 2, "Static"));
        a.Materials = mats;
        a.Material!.SetColor(Material.ColorProperty, Color.Red);

        Assert.Null(shared.MainTexture);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Static", a.CurrentMaterials[1].GetTexture("_MainTex")!.Name);
        Assert.Equal(Color.Red, a.CurrentMaterials[0].GetColor("_Color"));
        Assert.NotSame(a.CurrentMaterials[0], a.CurrentMaterials[1]);
    }

    [Fact]
    public void MaterialNamesColoursAndCopies()
    {
        var m = new Material("Eyes") { RenderMode = RenderMode.Additive };
        var version = m.Version;
        m.SetColor("_EmissionColor", Color.Green);
        m.SetFloat("_Glow", 2f);
        var copy = new Material(m);
        copy.EmissionColor = Color.Blue;

        Assert.Equal(Color.Green, m.EmissionColor);
        Assert.Equal(Color.Blue, copy.GetColor("_EmissionColor"));
        Assert.Equal(2f, copy.GetFloat("_Glow"));
        Assert.True(copy.IsTransparent);
        Assert.True(m.Version > version);
    }

    [Fact]
    public void TexturePixelsRoundTripAndUnreadableTexturesSayNo()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        t.Apply();
        // Pixels are stored row by row, so (0, 1) in a texture 2 wide is index 1 * 2 + 0 = 2, the
        // blue one.
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
        var copy = t.Duplicate();
        copy.SetPixel(0, 1, Color.Black);
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));

        t.Apply(makeNoLongerReadable: true);
        Assert.Empty(t.GetPixels());
        Assert.True(LogSink.Contains("not readable", LogLevel.Error));
    }
}
