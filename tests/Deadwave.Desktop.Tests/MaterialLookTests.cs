/*
 * Pins down when two materials count as looking alike, by changing one property at a time on
 * copies of the same material. Equality follows the current values, not the object or its history:
 * copies that have drifted apart match again once their floats agree.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class MaterialLookTests : EngineTest
{
    [Fact]
    public void CopiesThatLookAlikeShareALookUntilOneOfThemChanges()
    {
        var skin = new Material("Skin") { MainTexture = Texture.Generate("skin", 2, 2, (_, _) => Color.White), Color = new Color(0.5f, 0.6f, 0.4f) };
        skin.SetFloat("_Progress", 0f);
        Material a = new(skin), b = new(skin);
        Assert.Equal(MaterialLook.Of(a), MaterialLook.Of(b));
        Assert.Equal(MaterialLook.Of(skin), MaterialLook.Of(a));

        a.SetFloat("_Progress", 0.25f);
        Assert.NotEqual(MaterialLook.Of(a), MaterialLook.Of(b));
        b.SetFloat("_Progress", 0.25f);
        Assert.Equal(MaterialLook.Of(a), MaterialLook.Of(b));

        b.Color = Color.Red;
        Assert.NotEqual(MaterialLook.Of(a), MaterialLook.Of(b));
        // Both textures are white and 2 by 2, so equal pixels alone do not make equal looks.
        Material other = new(skin) { MainTexture = Texture.Generate("other", 2, 2, (_, _) => Color.White) };
        Assert.NotEqual(MaterialLook.Of(skin), MaterialLook.Of(other));
    }
}
