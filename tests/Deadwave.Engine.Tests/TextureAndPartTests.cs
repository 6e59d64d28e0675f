/*
 * Checks two results against a direct calculation: the pixels of a generated texture, and the
 * matrix a SkinPart gives after its offset, scale and rotation change in turn.
 */
namespace Deadwave.Engine.Tests;

public sealed class TextureAndPartTests : EngineTest
{
    /// <summary>
    /// The sizes mix small, large, uneven and not powers of two, so an error in splitting or
    /// indexing rows would show.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(256, 256)]
    [InlineData(300, 37)]
    [InlineData(37, 1030)]
    public void AGeneratedTextureHoldsItsFunctionAtEveryPixelCentreWhateverItsSize(int width, int height)
    {
        static Color At(float u, float v) => new(u, v, MathF.Sin(u * 40f) * MathF.Cos(v * 23f) * 0.5f + 0.5f, 1f);
        Texture t = Texture.Generate("probe", width, height, At);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            Assert.Equal(At((x + 0.5f) / width, (y + 0.5f) / height), t.Pixels[y * width + x]);
    }

    [Fact]
    public void APartsPlacementFollowsEveryChangeOfItsOffsetScaleAndRotation()
    {
        var part = new SkinPart();
        Assert.Equal(Matrix4x4.Identity, part.LocalMatrix);
        part.Offset = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), part.LocalMatrix.Translation);
        part.Scale = new Vector3(2f, 1f, 1f);
        // Scale comes before the offset: (1, 0, 0) becomes (2, 0, 0), then (3, 2, 3).
        Assert.Equal(new Vector3(2f, 0f, 0f) + new Vector3(1f, 2f, 3f), Vector3.Transform(Vector3.UnitX, part.LocalMatrix));
        part.Rotation = new Vector3(0f, 90f, 0f);
        Matrix4x4 expected = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(part.Rotation)) *
                             Matrix4x4.CreateTranslation(part.Offset);
        Assert.Equal(expected, part.LocalMatrix);
    }
}
