/*
 * Checks the feedback a player gets: damage arrow, head shot banner, slow motion, tutorial
 * overlay, dissolving bodies and coin counter. Each test creates the component, fills its fields,
 * and then advances frames with Step or StepSeconds. Calls such as indicatorArrow and
 * HeadShotPanel take effect on a later frame, so the checks sit on both sides of a step. Timed
 * effects are checked shortly before and shortly after their limit, which leaves room for the
 * length of a frame.
 */
namespace Deadwave.Game.Tests;

public sealed class FeedbackTests : GameTest
{
    private (IndicatorDamage Indicator, Transform Player) MakeIndicator()
    {
        var player = Create<PlayerAvatar>("Player").Transform;
        var indicator = Create<IndicatorDamage>("Indicator");
        indicator.player = player;
        indicator.indicator = Create<RectTransform>("Arrow");
        indicator.indicator.SceneObject.SetActive(false);
        return (indicator, player);
    }

    /// <summary>
    /// Angles are measured from the player's forward direction, positive to the right: an attacker
    /// at (-3, 3) is ahead and to the left, giving -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-5f, 0f, -90f)]
    [InlineData(5f, 0f, 90f)]
    [InlineData(0f, -5f, 180f)]
    [InlineData(-3f, 3f, -45f)]
    public void TheArrowPointsTowardTheAttacker(float x, float z, float expected)
    {
        (IndicatorDamage indicator, Transform player) = MakeIndicator();
        player.Position = new Vector3(10f, 0f, 10f);
        var attacker = new SceneObject("Zombie").Transform;
        // The 1.5 m of height must not change the angle, which depends on the ground plane alone.
        attacker.Position = player.Position + new Vector3(x, 1.5f, z);

        indicator.indicatorArrow(attacker);
        Step();

        // Straight behind may come out as 180 or -180, so only the size is compared there.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(indicator.angle) : indicator.angle, 0.01f);
        float roll = indicator.indicator!.Transform.EulerAngles.Z;
        // The arrow rolls opposite to the angle. DeltaAngle compares across the wrap, as a roll of
        // -90 can be read back as 270.
        Assert.Equal(0f, Mathf.DeltaAngle(roll, -expected), 0.01f);
    }

    [Fact]
    public void TheArrowFollowsThePlayersFacingAndShowsForTwoSeconds()
    {
        (IndicatorDamage indicator, Transform player) = MakeIndicator();
        // The attacker stands toward +Z, which is the left of a player facing +X, so the expected
        // angle is -90.
        player.Rotation = Quaternion.Euler(0f, 90f, 0f); // facing +X
        var attacker = new SceneObject("Zombie").Transform;
        attacker.Position = new Vector3(0f, 0f, 5f);

        indicator.indicatorArrow(attacker);
        Assert.False(indicator.indicator!.SceneObject.ActiveSelf);
        Step();
        Assert.True(indicator.indicator.SceneObject.ActiveSelf);
        Assert.Equal(-90f, indicator.angle, 0.01f);

        SceneObject.Destroy(attacker.SceneObject);
        Step();
        player.Rotation = Quaternion.Identity; // a destroyed attacker no longer turns the arrow
        // Had the arrow still followed the attacker, the turn to identity would have changed the
        // angle to 0. The wait also ends just short of the two seconds for which the arrow shows.
        StepSeconds(1.85f);
        Assert.Equal(-90f, indicator.angle, 0.01f);
        Assert.True(indicator.indicator.SceneObject.ActiveSelf);
        StepSeconds(0.15f);
        Assert.False(indicator.indicator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheHeadShotBannerShowsForOneSecondFromTheFrameAfterTheKill()
    {
        var headShot = Create<HeadShot>("HeadShot");
        headShot.headshot = new SceneObject("Banner");
        headShot.headshot.SetActive(false);
        Assert.Same(headShot, HeadShot.instance);

        HeadShot.instance!.HeadShotPanel();
        Assert.False(headShot.headshot.ActiveSelf);
        Step();
        Assert.True(headShot.headshot.ActiveSelf);
        StepSeconds(0.95f);
        Assert.True(headShot.headshot.ActiveSelf);
        StepSeconds(0.1f);
        Assert.False(headShot.headshot.ActiveSelf);
    }

    [Fact]
    public void HoldingQSlowsTimeAndShortensThePhysicsStep()
    {
        var slow = Create<SlowMotion>("SlowMotion");
        var steps = Create<StepRecorder>("Recorder");
        Step();

        Keys.Hold(KeyCode.Q);
        Step();
        // Drops the steps recorded before slow motion took hold, which may still have the normal
        // length.
        steps.Steps.Clear();
        StepSeconds(1f);

        // At a quarter of normal speed the 0.02 s step shrinks to 0.005 s, so one real second
        // holds 0.25 / 0.005 = 50 steps. Up to 0.02 s already accumulated can add four more.
        Assert.Equal(0.25f, Time.TimeScale);
        // A quarter second of game time, plus what the accumulator held from the normal steps.
        Assert.InRange(steps.Steps.Count, 50, 54);
        Assert.All(steps.Steps, s => Assert.Equal(0.005f, s, 0.0001f));

        Keys.Release(KeyCode.Q);
        Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 0.0001f);

        // When disabled, the component must leave the time scale alone: the 0.5 set by hand is
        // neither slowed to 0.25 nor put back to 1.
        slow.enableSloMo = false;
        Time.TimeScale = 0.5f;
        Keys.Hold(KeyCode.Q);
        Step();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void TutorialStepsAreRememberedAndTheSecondHidesTheOverlayForGood()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        // Supplies the game manager whose SkipLevel objects the second tutorial has to hide.
        TestLevel rig = TestLevel.Build();
        GamePlayTutorial tutorial = MakeTutorial(out SceneObject[] panels, out SceneObject[] arrows);
        Step();
        Assert.All(panels, p => Assert.True(p.ActiveSelf));

        tutorial.CheckButton("next2");
        Assert.Equal([true, true, false, false], panels.Select(p => p.ActiveSelf));
        Assert.Equal([true, true, false, false], arrows.Select(p => p.ActiveSelf));
        Assert.Equal("Click", ProgressStore.NextLevel2.Get());
        Assert.False(ProgressStore.NextLevel1.IsPresent);

        // An unknown button name changes nothing on the overlay.
        tutorial.CheckButton("other");
        Assert.Equal([true, true, false, false], panels.Select(p => p.ActiveSelf));

        // The next level start hides the whole overlay and the game manager's tutorial objects.
        GamePlayTutorial next = MakeTutorial(out SceneObject[] nextPanels, out SceneObject[] nextArrows);
        Step();
        Assert.All(nextPanels.Concat(nextArrows), p => Assert.False(p.ActiveSelf));
        Assert.False(rig.Manager.SkipLevel[1]!.ActiveSelf);
        Assert.False(rig.Manager.SkipLevel[2]!.ActiveSelf);
        Assert.True(rig.Manager.SkipLevel[0]!.ActiveSelf);

        // A step is stored even though the overlay is already hidden.
        next.CheckButton("next1");
        Assert.Equal("Click", ProgressStore.NextLevel1.Get());
    }

    private static GamePlayTutorial MakeTutorial(out SceneObject[] panels, out SceneObject[] arrows)
    {
        var tutorial = Create<GamePlayTutorial>("Tutorial");
        panels = Enumerable.Range(0, 4).Select(i => new SceneObject("Black " + i)).ToArray();
        arrows = Enumerable.Range(0, 4).Select(i => new SceneObject("Arrow " + i)).ToArray();
        tutorial.BlackPanels = panels;
        tutorial.Arrows = arrows;
        return tutorial;
    }

    [Fact]
    public void DissolvingLowersTheProgressByFiveEveryHalfSecond()
    {
        var body = new SceneObject("Zombie");
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = new Material("ZombieSkin");
        var dissolve = body.AddComponent<DissolveMaterial>();
        // Equal bounds leave one possible starting value, 100, which the material shows as a
        // progress of 1.
        dissolve.maxDissolve = 100f;
        dissolve.minDissolve = 100f;
        Step();
        Assert.Equal(1f, skin.Material.GetFloat("_Progress"));

        dissolve._dissolveMaterial();
        StepSeconds(0.45f);
        Assert.Equal(1f, skin.Material.GetFloat("_Progress"));
        StepSeconds(0.1f);
        Assert.Equal(0.95f, skin.Material.GetFloat("_Progress"), 0.0001f);
        // About 2.05 s have now passed, which is four half-second drops of 0.05: 1 - 0.2 = 0.8.
        StepSeconds(1.5f);
        Assert.Equal(0.8f, skin.Material.GetFloat("_Progress"), 0.0001f);
    }

    [Fact]
    public void TheCoinCounterStartsAtZeroAndWritesCoinsEveryFrame()
    {
        // The count is static and can outlive a counter, so a leftover 999 must be cleared when a
        // new one starts.
        ScoreScript.coins = 999;
        var counter = Create<Text>("Coins").SceneObject.AddComponent<ScoreScript>();
        Step();
        Assert.Equal(0, ScoreScript.coins);
        Assert.Equal("0", counter.text!.Content);

        foreach (int coins in new[] { 10, 25, 40 })
        {
            ScoreScript.coins = coins;
            Step();
            Assert.Equal(coins, ProgressStore.Coins.Get());
            Assert.Equal(coins.ToString(), counter.text.Content);
        }

        // The counter writes to the store and does not read it back: a 3 stored from outside is
        // replaced by the running 40 on the next frame. Code that changes coins while a counter
        // runs has to set ScoreScript.coins.
        ProgressStore.Coins.Set(3);
        Step();
        Assert.Equal(40, ProgressStore.Coins.Get());
    }
}
