/*
 * Drives the UI through simulated pointer and gamepad input and checks layout, hit testing,
 * selection and widget behaviour. The constructor gives each test a canvas and an event system;
 * the helpers then place widgets on that canvas, and the tests change the input state and step
 * frames so that the event system reacts. Input set without a following step has not been acted on
 * yet. The pixel positions assume a 1280 by 720 screen, where the canvas scale is 1, the centre is
 * (640, 360) and Y grows upwards.
 */
namespace Deadwave.Engine.Tests;

public sealed class UiTests : EngineTest
{
    private readonly Canvas canvas;

    public UiTests()
    {
        canvas = Create<Canvas>("Canvas");
        Create<EventSystem>("EventSystem");
    }

    /// <summary>
    /// With both anchors on one point the size delta is the widget's full size, and the position is
    /// the offset of its centre from that anchor.
    /// </summary>
    private RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Create<RectTransform>(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private Button NewButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // Anchored to the middle of the parent, so a position of (0, 0) on the canvas is pixel
        // (640, 360).
        RectTransform rt = Widget(name, parent ?? canvas.Transform, new Vector2(0.5f, 0.5f), position, size);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>The pointer comes to the point (the widgets there have been on screen for a frame), presses and lets go.</summary>
    private void ClickAt(Vector2 screenPoint)
    {
        // A step follows each change of input, so the move, the press and the release are met in
        // three separate frames.
        Keys.MousePosition = screenPoint;
        Step();
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Keys.Release(KeyCode.Mouse0);
        Step();
    }

    [Fact]
    public void TheDrawingOrderFollowsCanvasesComingGoingAndChangingTheirOrder()
    {
        // The order is kept between reads: every change that moves it must still show in the next read.
        var top = Create<Canvas>("Top");
        top.SortingOrder = 5;
        var low = Create<Canvas>("Low");
        low.SortingOrder = -1;
        var tie = Create<Canvas>("Tie"); // order 0, like the fixture's canvas, enabled after it
        Assert.Equal([low, canvas, tie, top], Canvas.All);
        // Two reads with no change between them must hand out the same list instance, not an equal
        // copy.
        Assert.Same(Canvas.All, Canvas.All);

        top.SortingOrder = -2;
        Assert.Equal([top, low, canvas, tie], Canvas.All);
        IReadOnlyList<Canvas> before = Canvas.All;
        low.Enabled = false;
        Assert.Equal([top, canvas, tie], Canvas.All);
        Assert.Equal([top, low, canvas, tie], before); // a list handed out earlier does not change under its reader
        // Enabled again, it returns to the place its order of -1 gives it, not to the end of the
        // list.
        low.Enabled = true;
        Assert.Equal([top, low, canvas, tie], Canvas.All);
        // The destroyed canvas is checked for after a step, once the removal has gone through.
        SceneObject.Destroy(tie.SceneObject);
        Step();
        Assert.Equal([top, low, canvas], Canvas.All);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(800, 600, 0.72169f)]
    public void CanvasScalesByTheMeanOfWidthAndHeight(int width, int height, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        // The mean is the geometric one, taken against 1280 by 720. For 800 by 600 the ratios are
        // 0.625 and 0.8333, and the root of their product is 0.72169; the arithmetic mean would be
        // 0.72917.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void AnchorsPlaceWidgetsAtTheEdgesAtAnySize()
    {
        RectTransform topRight = Widget("Ammo", canvas.Transform, new Vector2(1f, 1f), new Vector2(-60f, -30f), new Vector2(100f, 40f));
        RectTransform bar = Create<RectTransform>("Bar", canvas.Transform);
        bar.Stretch(left: 10f, bottom: 10f, right: 10f, top: 650f);

        // The centre lies at (1280 - 60, 720 - 30) = (1220, 690); taking off half the size, 50 and
        // 20, gives the lower left corner (1170, 670).
        Assert.Equal(new Rect(1170f, 670f, 100f, 40f), topRight.ScreenRect);
        // Stretch takes margins, not a size: the width is 1280 - 10 - 10 and the height 720 - 10 -
        // 650.
        Assert.Equal(new Rect(10f, 10f, 1260f, 60f), bar.ScreenRect);

        Screen.Width = 800;
        Screen.Height = 600;
        float k = canvas.ScaleFactor;
        Rect small = topRight.ScreenRect;
        // The centre is 60 units from the right edge and the half width is 50, which leaves a gap
        // of 10 units, scaled by k to about 7.2 pixels. The top gap, 30 - 20, comes out the same.
        Assert.Equal(800f - 10f * k, small.XMax, 2);
        Assert.Equal(600f - 10f * k, small.YMax, 2);
        Assert.Equal(100f * k, small.Width, 2);
    }

    [Fact]
    public void ChildBoxesNestInsideTheirParent()
    {
        RectTransform panel = Widget("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        RectTransform corner = Widget("Corner", panel.Transform, new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(40f, 40f));
        Assert.Equal(new Rect(440f, 210f, 400f, 300f), panel.ScreenRect);
        // The corner's centre is 20 units in from the panel's lower left and its half size is 20
        // as well, so both boxes start at (440, 210).
        Assert.Equal(new Rect(440f, 210f, 40f, 40f), corner.ScreenRect);
    }

    [Fact]
    public void TheTopmostInteractableWidgetGetsThePressAndIsSelectedFirst()
    {
        Button below = NewButton("Below", Vector2.Zero, new Vector2(200f, 100f));
        Button above = NewButton("Above", Vector2.Zero, new Vector2(100f, 50f));
        var clicks = new List<string>();
        // Captured inside the listener, because a check after the click could not tell whether the
        // selection came before or after it.
        SceneObject? selectedDuringClick = null;
        below.onClick.AddListener(() => clicks.Add("below"));
        above.onClick.AddListener(() =>
        {
            clicks.Add("above");
            selectedDuringClick = EventSystem.Current!.SelectedObject;
        });

        ClickAt(new Vector2(640f, 360f));
        // At x = 550 the pointer is outside the upper button, which spans 590 to 690, but still on
        // the lower one, which spans 540 to 740.
        ClickAt(new Vector2(640f - 90f, 360f));
        Assert.Equal(["above", "below"], clicks);
        Assert.Same(above.SceneObject, selectedDuringClick);
        Assert.Same(below.SceneObject, EventSystem.Current!.SelectedObject);
    }

    [Fact]
    public void ThePadsStickMovesTheSelectionOncePerPushThenRepeatsAndSouthPressesOnlyWithTheCursorFree()
    {
        Button top = NewButton("Top", new Vector2(0f, 100f), new Vector2(200f, 60f));
        Button middle = NewButton("Middle", Vector2.Zero, new Vector2(200f, 60f));
        Button bottom = NewButton("Bottom", new Vector2(0f, -100f), new Vector2(200f, 60f));
        var clicks = new List<string>();
        foreach (Button b in new[] { top, middle, bottom }) b.onClick.AddListener(() => clicks.Add(b.SceneObject.Name));
        // The stick moves on from the current selection, so the test starts from a known one.
        EventSystem.Current!.SetSelectedGameObject(top.SceneObject);
        Step();

        // Held down: one step on the push, nothing more until the repeat delay, then a step per interval.
        Keys.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        Step();
        Assert.Same(middle.SceneObject, EventSystem.Current.SelectedObject);
        StepSeconds(0.3f);
        Assert.Same(middle.SceneObject, EventSystem.Current.SelectedObject);
        // About 0.6 s after the push the first repeat has come; at 0.3 s it had not.
        StepSeconds(0.3f);
        Assert.Same(bottom.SceneObject, EventSystem.Current.SelectedObject);
        Keys.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        Step();

        Keys.Tap(KeyCode.GamepadSouth);
        Step();
        // In play the cursor is locked and south is the player's jump: it presses nothing.
        App.CursorLocked = true;
        Keys.Tap(KeyCode.GamepadSouth);
        Step();
        // South was tapped twice, but the tap with the locked cursor added nothing.
        Assert.Equal(["Bottom"], clicks);
    }

    [Fact]
    public void NonInteractableButtonSwallowsThePressAndDoesNothing()
    {
        Button below = NewButton("Below", Vector2.Zero, new Vector2(200f, 100f));
        Button above = NewButton("Above", Vector2.Zero, new Vector2(100f, 50f));
        above.Interactable = false;
        int clicks = 0;
        below.onClick.AddListener(() => clicks++);
        // Adding 100 here and 1 above lets a wrong total show which button fired.
        above.onClick.AddListener(() => clicks += 100);
        ClickAt(new Vector2(640f, 360f));
        // Calling Click directly must be refused too, not just a press that comes through the
        // pointer.
        above.Click();
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.Current!.SelectedObject);
    }

    [Fact]
    public void PressAndReleaseMustHappenOnTheSameButton()
    {
        Button a = NewButton("A", new Vector2(-200f, 0f), new Vector2(100f, 50f));
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        Keys.MousePosition = new Vector2(440f, 360f);
        Step();
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Assert.True(a.IsPressed);
        // The pointer leaves the button, which spans 390 to 490, in the same frame as the release,
        // so the release lands elsewhere.
        Keys.MousePosition = new Vector2(900f, 360f);
        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void DraggingASliderSetsItsValueAndMovesItsFill()
    {
        RectTransform rt = Widget("Volume", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 20f));
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        RectTransform fill = Create<RectTransform>("Fill", rt.Transform);
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        // Starts outside the slider's range, so a value that was not reported cannot pass for one
        // that was.
        float reported = -1f;
        slider.ValueChanged += v => reported = v;

        Keys.MousePosition = new Vector2(540f + 150f, 360f);
        Step();
        Keys.Hold(KeyCode.Mouse0);
        Step();
        // The slider spans 540 to 740, so x = 690 is 150 / 200 = 0.75 of the way, or 7.5 out of
        // 10. The fill shows the same fraction through its right anchor.
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        // The button is still held, so moving alone is enough to drag the value to 50 / 200 of 10.
        Keys.MousePosition = new Vector2(540f + 50f, 360f);
        Step();
        Assert.Equal(2.5f, reported, 3);
    }

    [Fact]
    public void RotatedWidgetIsHitInsideItsTurnedBox()
    {
        Button thin = NewButton("Thin", Vector2.Zero, new Vector2(200f, 10f));
        // A quarter turn makes the bar 10 wide and 200 high: x from 635 to 645, y from 260 to 460.
        thin.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        int clicks = 0;
        thin.onClick.AddListener(() => clicks++);
        ClickAt(new Vector2(640f + 80f, 360f)); // along the unturned bar: now outside
        ClickAt(new Vector2(640f, 360f + 80f)); // along the turned bar
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CrossFadeAlphaRunsInGameOrRealTime()
    {
        var image = Create<Image>("Flash", canvas.Transform);
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        StepSeconds(0.5f);
        // Half of a one-second fade from 1 to 0; one decimal leaves room for the frame steps.
        Assert.Equal(0.5f, image.FadeAlpha, 1);
        Time.TimeScale = 0f;
        StepSeconds(1f);
        Assert.Equal(0.5f, image.FadeAlpha, 1);
        // Game time is still frozen here, so reaching 1 shows that this fade runs on real time.
        image.CrossFadeAlpha(1f, 0.5f, ignoreTimeScale: true);
        StepSeconds(0.5f);
        Assert.Equal(1f, image.FadeAlpha, 3);
    }
}
