namespace Deadwave.Game.Tests;

/// <summary>The armoury's weapon pictures: the model drawn on its stand, lit, turning.</summary>
public sealed class WeaponPortraitTests : GameTest
{
    public static TheoryData<WeaponLook> Guns() => new(Enum.GetValues<WeaponLook>().Where(l => l is not (WeaponLook.Knife or WeaponLook.Grenade)));

    /// <summary>Opaque pixels above the stand (the top 60 % of the picture), where only the model is drawn.</summary>
    private static int ModelPixels(Texture t) =>
        Enumerable.Range(0, t.Width * t.Height * 6 / 10).Count(i => t.Pixels[i].A > 0.5f);

    [Theory]
    [MemberData(nameof(Guns))]
    public void EachGunStandsLitOnItsStandAndTurns(WeaponLook look)
    {
        Texture side = WeaponPortraits.Render(look, 90f, 160, 80);
        Texture front = WeaponPortraits.Render(look, 0f, 160, 80);

        // Seen from the side the gun covers far more of the picture than end on.
        Assert.True(ModelPixels(side) > 120, $"{look}: {ModelPixels(side)} pixels");
        Assert.True(ModelPixels(front) < ModelPixels(side) * 0.8f, $"{look}: {ModelPixels(front)} end on, {ModelPixels(side)} from the side");
        // The stand is under it, the corners stay clear, and the light gives the model more than one shade.
        Assert.True(side.Pixels[(int)(side.Height * 0.79f) * side.Width + side.Width / 2].A > 0.9f);
        Assert.Equal(0f, side.Pixels[0].A);
        int shades = side.Pixels.Take(side.Width * side.Height * 6 / 10).Where(c => c.A > 0.9f)
            .Select(c => (int)(c.R * 20) * 400 + (int)(c.G * 20) * 20 + (int)(c.B * 20)).Distinct().Count();
        Assert.True(shades >= 3, $"{look}: {shades} shades");
    }

    [Fact]
    public void ATurningPictureIsMadeOncePerStepAndWrapsRound()
    {
        Sprite first = WeaponPortraits.Turned(WeaponLook.RailGun, 3, 64, 32);
        Assert.Same(first, WeaponPortraits.Turned(WeaponLook.RailGun, 3 + WeaponPortraits.TurnSteps, 64, 32));
        Assert.NotSame(first, WeaponPortraits.Turned(WeaponLook.RailGun, 4, 64, 32));
        Assert.Equal(360f, WeaponPortraits.TurnSteps * WeaponPortraits.StepDegrees);
    }
}
