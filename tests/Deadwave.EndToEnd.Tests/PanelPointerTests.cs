/*
 * Moves a simulated pointer over the menu and a level's panels and checks what is selected, which
 * presses count and where a freed pointer goes. The tests on presses put the pointer on the spot a
 * panel button will occupy, bring the panel up, and press around that moment: an early press must
 * change nothing, a later one must work. Pointer position and held keys persist between steps, so
 * each test sets the position before it clicks and releases what it holds.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The pointer on the real menu and the real level panels, headless: the button under the pointer is the
/// selection, a panel takes no press that began before it was shown, and a freed pointer is put clear of buttons.
/// </summary>
public sealed class PanelPointerTests : EngineTest
{
    /// <summary>Where raylib puts a cursor when it is freed: the middle of the window.</summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    public PanelPointerTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static Button ButtonAt(string path) => SceneObject.Find(path)!.GetComponent<Button>()!;

    private static Vector2 CentreOf(string path)
    {
        Rect r = SceneObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>
    /// Presses wherever the pointer already is, so the caller places it first. The press begins on
    /// the very next frame, which matters to the tests that click just after a panel shows.
    /// </summary>
    private void Click()
    {
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Keys.Release(KeyCode.Mouse0);
        Step(3);
    }

    /// <summary>
    /// Leaves the level running with the cursor locked, the state from which a panel has to free
    /// it.
    /// </summary>
    private void OpenLevelOne()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        Assert.True(App.CursorLocked);
    }

    [Fact]
    public void TheButtonUnderThePointerIsSelectedAndHighlightedAndTheKeyboardGoesOnFromIt()
    {
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        SceneManager.LoadNow("MainMenu");
        Step(2);
        Keys.Tap(KeyCode.Return); // Play
        Step(2);
        const string modes = "/Canvas/Front/Menu/Panels/Modes";
        Button mission = ButtonAt(modes + "/Mission"), survival = ButtonAt(modes + "/Survival");
        // Without this starting point, the later change to Survival would not prove that the
        // pointer caused it.
        Assert.Same(mission.SceneObject, EventSystem.Current!.SelectedObject); // the keyboard's default

        Keys.MousePosition = CentreOf(modes + "/Survival");
        Step(2);
        Assert.Same(survival.SceneObject, EventSystem.Current!.SelectedObject);
        Assert.Equal(survival.HighlightedColor, survival.StateTint);
        Assert.Equal(mission.NormalColor, mission.StateTint);
        Assert.Equal(Vector3.One, mission.Transform.LocalScale); // no longer drawn as the chosen one

        // The keyboard goes on from the pointer's choice, and the resting pointer does not take it back.
        Keys.Tap(KeyCode.DownArrow);
        Step(3);
        Assert.Same(ButtonAt(modes + "/Back").SceneObject, EventSystem.Current.SelectedObject);
        Keys.Tap(KeyCode.UpArrow);
        Step();
        Assert.Same(survival.SceneObject, EventSystem.Current.SelectedObject);
        Keys.Tap(KeyCode.Return);
        Step(3);
        Assert.True(Shown("/Canvas/Front/Menu/Panels/Survival Info"));
        Keys.Tap(KeyCode.Return); // Start
        StepSeconds(1.1f);
        Assert.Equal(("Survival", "Survival"), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get()));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// The moments at which a shot can run into the failure panel: begun before the death, or begun
    /// just after the panel appears, as a press or as a tap.
    /// </summary>
    public enum Press { HeldThroughTheDeath, PressedAsThePanelShows, TappedAsThePanelShows }

    [Theory]
    [InlineData(Press.HeldThroughTheDeath)]
    [InlineData(Press.PressedAsThePanelShows)]
    [InlineData(Press.TappedAsThePanelShows)]
    public void AShotFiredAsThePlayerDiesDoesNotRestartTheLevel(Press press)
    {
        OpenLevelOne();
        Keys.MousePosition = Centre;
        if (press == Press.HeldThroughTheDeath) Keys.Hold(KeyCode.Mouse0);
        SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(100000f, null, false);
        StepUntil(() => Shown("/HUD/Failed Panel"), 2f);
        // Guards the test itself: if Restart were not under the pointer, the press could not
        // restart anything and the checks below would prove nothing.
        Assert.True(SceneObject.Find("/HUD/Failed Panel/Restart")!.GetComponent<RectTransform>()!.ContainsScreenPoint(Centre));
        // The held press has no case, as its button has been down since before the death; only its
        // release is still to come.
        switch (press)
        {
            case Press.PressedAsThePanelShows:
                Keys.Hold(KeyCode.Mouse0);
                Step();
                break;
            case Press.TappedAsThePanelShows:
                Keys.QuickTap(KeyCode.Mouse0);
                Step();
                break;
        }
        Keys.Release(KeyCode.Mouse0);
        Step(3);
        Assert.True(Shown("/HUD/Failed Panel"), "The failure panel was clicked away by a press made before it showed.");
        // The clock still stands at zero, so the level has not restarted behind the panel either.
        Assert.Equal(0f, Time.TimeScale);

        // A click that starts on the panel shown does restart.
        Click();
        Assert.False(Shown("/HUD/Failed Panel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The same click is made twice. The first starts on the frame after the panel opens and must
    /// be ignored; the second starts four frames later, after the first one's steps, and resumes
    /// play.
    /// </summary>
    [Fact]
    public void AClickAsThePauseOpensDoesNotResume()
    {
        OpenLevelOne();
        Keys.MousePosition = Centre;
        Keys.Tap(KeyCode.Escape);
        Step();
        Assert.True(Shown("/HUD/Pause Panel"));
        Assert.True(SceneObject.Find("/HUD/Pause Panel/Resume")!.GetComponent<RectTransform>()!.ContainsScreenPoint(Centre));
        Click();
        Assert.True(Shown("/HUD/Pause Panel"), "The pause panel was clicked away by a press made before it showed.");

        Click();
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AFreedPointerIsPutClearOfEveryPanelButton()
    {
        OpenLevelOne();
        // Hidden controls are included because the panels are inactive during play, yet the
        // pointer must be clear of them once one opens.
        var buttons = SceneObject.Find("/HUD")!.GetComponentsInChildren<Selectable>(includeInactive: true)
            .Select(s => (s.SceneObject.Path, Box: s.GetComponent<RectTransform>()!)).ToList();
        Assert.Contains(buttons, b => b.Path == "/HUD/Pause Panel/Resume");

        Vector2 spot = EventSystem.ClearSpotNear(Centre);
        Assert.DoesNotContain(buttons, b => b.Box.ContainsScreenPoint(spot));
        // The spot must also stay near: less than 360 pixels from the centre.
        Assert.True(Vector2.Distance(spot, Centre) < 360f, $"The freed pointer went far off, to {spot}.");
        // A point that is already free of buttons must come back unchanged; the check below first
        // confirms that this one is.
        Vector2 clear = new(100f, 650f);
        Assert.DoesNotContain(buttons, b => b.Box.ContainsScreenPoint(clear));
        Assert.Equal(clear, EventSystem.ClearSpotNear(clear));
    }
}
