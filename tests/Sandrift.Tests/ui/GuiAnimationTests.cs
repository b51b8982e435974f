/*
 * Checks the GUI animation classes from the inside out: the progress of one item, its effect on
 * colours, fills, panels and transforms, then whole plays, chains, sequences and screen
 * transitions. The component tests call CalculateValue or Update with a value from 0 to 1 and need
 * no manager. Tests that play something call Gui first, since the GUIManager keeps the list of
 * transitions that block, and then advance the host by seconds. Fader and Screen build a fade of
 * one panel from 0 to 1, so the panel's alpha reads directly as the progress.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Startup;
using Sandrift.UI;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.UI;

public class GuiAnimationTests : StartupFixture
{
    public GuiAnimationTests() => GUIManager.screensSpawned = false;

    /// <summary>
    /// The spawn flag and the time scale are static, so a value left here would carry over into
    /// later tests.
    /// </summary>
    public override void Dispose()
    {
        GUIManager.screensSpawned = false;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    // ---- progress of one item ----

    public static TheoryData<float, float, float, float, bool, int, int, float> Progress => new()
    {
        // value, start, end, itemDuration, pingPong, items, item, expected
        { 0.25f, 0f, 1f, 0.5f, false, 3, 0, 0.5f },     // three items staggered by 0.25
        { 0.25f, 0f, 1f, 0.5f, false, 3, 1, 0f },
        { 0.5f, 0f, 1f, 0.5f, false, 3, 1, 0.5f },
        { 0.75f, 0f, 1f, 0.5f, false, 3, 2, 0.5f },
        { 1f, 0f, 1f, 0.5f, false, 3, 2, 1f },
        { 0.3f, 0f, 1f, 0.25f, false, 4, 1, 0.2f },     // four items each in their own quarter
        { 0.3f, 0f, 1f, 0.25f, false, 4, 0, 1f },
        { 0.3f, 0f, 1f, 0.25f, false, 4, 2, 0f },
        { 0.6f, 0.2f, 0.6f, 1f, false, 1, 0, 1f },      // inside a window that ends early
        { 0.1f, 0.2f, 0.6f, 1f, false, 1, 0, 0f },
        { 0.25f, 0f, 1f, 1f, true, 1, 0, 0.5f },        // ping-pong out and back inside the window
        { 0.5f, 0f, 1f, 1f, true, 1, 0, 1f },
        { 0.75f, 0f, 1f, 1f, true, 1, 0, 0.5f },
        { 0.9f, 0f, 0.8f, 1f, true, 1, 0, 0f },         // beyond the window it has come back
    };

    /// <summary>
    /// The value is mapped into the window from start to end and clamped; item i then begins at i ×
    /// (1 − itemDuration) / (items − 1) and lasts itemDuration. Three items of 0.5 are 0.25 apart,
    /// so item 1 at 0.5 stands at (0.5 − 0.25) / 0.5 = 0.5. Ping-pong reaches 1 in the middle of
    /// the window and is back at 0 at its end, so 0.75 gives 0.5.
    /// </summary>
    [Theory, MemberData(nameof(Progress))]
    public void ItemProgressFollowsTheWindowTheStaggerAndThePingPong(float value, float start, float end, float itemDuration, bool pingPong, int items, int item, float expected)
    {
        var c = new GuiAnimationComponent { transitionStartTime = start, transitionEndTime = end, transitionDuration = itemDuration, pingPong = pingPong };
        Assert.Equal(expected, c.CalculateValue(value, items, item), 4);
    }

    static UIWidget Widget(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<UIWidget>();
    }

    [Fact]
    public void ColorAndFillStaggerOverTheirOwnListsAndSkipMissingItems()
    {
        var widgets = new UIWidget?[] { Widget("a"), null, Widget("b"), Widget("c") };
        var sprites = new[] { new GameObject("s").AddComponent<UISprite>() };
        // The colour runs from black to white, so a widget's red channel is its progress. Colour
        // and fill share one Update, but each staggers over the length of its own list.
        var c = new GuiAnimationComponent
        {
            type = GuiAnimationComponent.Type.Color | GuiAnimationComponent.Type.Fill,
            transitionDuration = 0.5f,
            startColor = new Color(0f, 0f, 0f, 1f),
            endColor = new Color(1f, 1f, 1f, 1f),
            widgets = widgets,
            sprites = sprites,
            fillAmount = new MinMaxFloat(0.2f, 0.6f),
        };
        c.Update(0.5f);
        // The stagger step comes from the list's length (four: 1/6 each), the item index from the items
        // updated so far, so the missing one leaves no gap: 1, then (0.5 - 1/6) / 0.5, then (0.5 - 2/6) / 0.5.
        Assert.Equal(1f, widgets[0]!.color.r, 4);
        Assert.Equal(2f / 3f, widgets[2]!.color.r, 4);
        Assert.Equal(1f / 3f, widgets[3]!.color.r, 4);
        // One sprite takes the first half of the window: done at 0.5.
        Assert.Equal(0.6f, sprites[0].fillAmount, 4);
    }

    [Fact]
    public void PreventFlagsHoldPanelsButWidgetsStillTakeTheStartOpacity()
    {
        var panel = new GameObject("p").AddComponent<UIPanel>();
        panel.alpha = 0.7f;
        var widget = Widget("w");
        widget.color.a = 0.7f;
        var c = new GuiAnimationComponent
        {
            type = GuiAnimationComponent.Type.Opacity,
            transitionStartTime = 0.5f,
            opacity = new MinMaxFloat(0.1f, 1f),
            preventUpdatesBefore = true,
            panels = new UIPanel?[] { panel },
            widgets = new UIWidget?[] { widget },
        };
        // 0.2 lies before the start at 0.5, so the progress is 0. The flag leaves the panel at its
        // 0.7, while the widget is set to the lower opacity of 0.1.
        c.Update(0.2f);
        Assert.Equal(0.7f, panel.alpha);
        Assert.Equal(0.1f, widget.color.a, 4);
        // Once the window has begun the flag no longer holds the panel back, and the end value
        // brings it to 1.
        c.Update(1f);
        Assert.Equal(1f, panel.alpha, 4);
    }

    [Fact]
    public void CircularItemsLandOnWholeUnitsAtTheEndButNotOnTheWay()
    {
        var t = new GameObject("icon").transform;
        var c = new GuiAnimationComponent
        {
            type = GuiAnimationComponent.Type.Position,
            positionType = GuiAnimationComponent.PositionType.Circular,
            position = new MinMaxVector2(new Vector2(10f, 20f), new Vector2(10f, 20f)),
            radius = new MinMaxFloat(0f, 100f),
            angle = new MinMaxFloat(0f, 30f),
            rotateToAngle = true,
            transforms = new Transform?[] { t },
        };
        // The circle is laid around the position: x is 10 + 86.60 = 96.60, rounded to 97, and y is
        // 20 + 50 = 70.
        c.Update(1f);
        // 100 × cos 30° = 86.60, 100 × sin 30° = 50.00 (a hair off in floats): rounded to whole units.
        Assert.Equal(new Vector3(97f, 70f, 0f), t.LocalPosition);
        // The item is turned to its angle less a quarter turn: 30 − 90 = −60, which reads as 300.
        Assert.Equal(300f, t.LocalEulerAngles.Z, 2);
        // Halfway, the radius is 50 and the angle 15°, so x is about 10 + 48.30 = 58.30. It keeps
        // its fraction, as rounding on the way would make the motion jerk.
        c.Update(0.5f);
        Assert.NotEqual(MathF.Round(t.LocalPosition.X), t.LocalPosition.X);
    }

    [Fact]
    public void AnchoredItemsMoveWithTheirAnchorsAndOthersGetTheirPositionSet()
    {
        var root = new GameObject("Root").AddComponent<UIRoot>();
        var anchored = Widget("anchored", root.transform);
        anchored.leftAnchor.Set(root.transform, 0.5f, 0);
        // Resolves the anchor before the animation runs, so the widget already stands at its
        // anchored place when the move is worked out.
        anchored.UpdateAnchors();
        var free = new GameObject("free").transform;
        free.LocalPosition = new Vector3(5f, 5f, 7f);
        var c = new GuiAnimationComponent
        {
            type = GuiAnimationComponent.Type.Position,
            position = new MinMaxVector2(new Vector2(0f, 0f), new Vector2(40f, 10f)),
            offset = new Vector2(0f, 2f),
            offsetPerItem = new MinMaxVector2(new Vector2(100f, 0f), new Vector2(100f, 0f)),
            transforms = new Transform?[] { anchored.transform, free },
        };
        // The anchored widget stood at 50 (its left edge on the centre): its anchor takes the move of -10.
        c.Update(1f);
        Assert.Equal(-10, anchored.leftAnchor.absolute);
        // The animation changed only the anchor's offset; the widget itself moves to 40 when its
        // anchors are resolved again.
        anchored.UpdateAnchors();
        Assert.Equal(40f, anchored.transform.LocalPosition.X, 3);
        // As item 1 it gets the end position (40, 10), plus the offset (0, 2), plus one step of
        // (100, 0): (140, 12). Its z is set to 0, so the 7 it had is lost.
        Assert.Equal(new Vector3(140f, 12f, 0f), free.LocalPosition);
        // Update has looked up which transforms carry an anchoring widget and noted that in this
        // flag.
        Assert.True(c.rectsSet);
    }

    // ---- plays, chains and sequences ----

    static GuiAnimation Fader(GameObject obj, UIPanel panel, float duration, float delay = 0f, bool blocking = true) => new()
    {
        obj = obj,
        animationDuration = duration,
        delay = delay,
        preventsGameStateChange = blocking,
        animationComponents = new[] { new GuiAnimationComponent { type = GuiAnimationComponent.Type.Opacity, opacity = new MinMaxFloat(0f, 1f), panels = new UIPanel?[] { panel } } },
    };

    /// <summary>
    /// Has to be called before a test plays anything that blocks, since blocking objects are
    /// entered in the manager's list. The host runs one frame before the manager is made.
    /// </summary>
    GUIManager Gui()
    {
        host.Step();
        return new GameObject("GUIManager").AddComponent<GUIManager>();
    }

    [Fact]
    public void APlayJumpsToItsStartHoldsThroughTheDelayAndUnblocksWhenTheChainEnds()
    {
        var gui = Gui();
        var first = new GameObject("first");
        var second = new GameObject("second");
        var p1 = first.AddComponent<UIPanel>();
        var p2 = second.AddComponent<UIPanel>();
        var a = Fader(first, p1, 0.2f, delay: 0.2f);
        var b = Fader(second, p2, 0.2f);
        a.nextInChain = b;
        int started = 0;
        a.eventDelegates.AddListener(() => started++);

        // Play acts at once, before a frame has run: the listener is called, the panel jumps to 0
        // and the object blocks, although the delay has yet to pass.
        a.Play();
        Assert.Equal(1, started);
        Assert.Equal(0f, p1.alpha);
        Assert.True(gui.transitionsInProgress);
        // The delay lasts 0.2 s, so at 0.15 s the fade has not begun.
        host.RunSeconds(0.15f);
        Assert.Equal(0f, p1.alpha);
        // Now at 0.5 s: the first link ended at 0.4 s (delay 0.2 plus fade 0.2) and the second
        // runs until 0.6 s.
        host.RunSeconds(0.35f);
        Assert.Equal(1f, p1.alpha);
        // The first link handed over to a successor on another object: only that one blocks now.
        Assert.Equal(new[] { second }, gui.currentTransitions);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, p2.alpha);
        Assert.False(gui.transitionsInProgress);

        // Played backwards, the animation starts from its end value, so the panel is still at 1
        // right after the call.
        b.PlayReverse();
        Assert.Equal(1f, p2.alpha);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, p2.alpha);
        Assert.False(gui.transitionsInProgress);
    }

    [Fact]
    public void AnAnimationsFirstPlaysForwardsBackwardsAndDownItsChainAllocateNothing()
    {
        var gui = Gui();
        // Another pair plays first: the code paths and the tween records.
        var w1 = new GameObject("w1");
        var w2 = new GameObject("w2");
        var warm = Fader(w1, w1.AddComponent<UIPanel>(), 0.1f);
        warm.nextInChain = Fader(w2, w2.AddComponent<UIPanel>(), 0.1f);
        warm.Play();
        // Both links of 0.1 s fit into 0.3 s, so the warm-up has finished in each direction before
        // anything is measured.
        host.RunSeconds(0.3f);
        warm.PlayReverse();
        host.RunSeconds(0.3f);

        var first = new GameObject("first");
        var second = new GameObject("second");
        var p2 = second.AddComponent<UIPanel>();
        var a = Fader(first, first.AddComponent<UIPanel>(), 0.1f);
        a.nextInChain = Fader(second, p2, 0.1f);
        // Takes the new objects through one frame outside the measurement.
        host.Step();
        int frame = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            // The plays are started inside the measured action, so the cost of starting them
            // counts, not only that of the frames after.
            if (frame == 0) a.Play();
            if (frame == 20) a.PlayReverse();
            frame++;
            host.Step();
        }, 40);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
        // The second panel went up to 1 and is back at 0 only if the reverse play also went down
        // the chain.
        Assert.Equal(0f, p2.alpha);
        Assert.False(gui.transitionsInProgress);
    }

    [Fact]
    public void AScreensMovingChannelsFindTheirAnchoringWidgetsWhenTheScreenIsMadeSoItsFirstPlayAllocatesNothing()
    {
        Gui();
        var template = new GameObject("Hint");
        var item = new GameObject("Arrow").transform;
        item.SetParent(template.transform, false);
        var holder = template.AddComponent<GuiAnimateObject>();
        holder.guiAnimations = new[]
        {
            new GuiAnimation
            {
                obj = template,
                animationDuration = 0.2f,
                animationComponents = new[] { new GuiAnimationComponent { type = GuiAnimationComponent.Type.Position, position = new MinMaxVector2(Vector2.Zero, new Vector2(30f, 0f)), transforms = new Transform?[] { item } } },
            },
        };
        // Switched off before it is copied, so the copies start inactive and nothing has played
        // when the flag is read.
        template.SetActive(false);
        var screen = EngineObject.Instantiate(template);
        var copy = screen.GetComponent<GuiAnimateObject>()!;
        // The lookup is done while the copy is still inactive. Left to the first play, it would
        // allocate there and fail the measurement below.
        Assert.True(copy.guiAnimations[0].animationComponents[0].rectsSet);
        screen.SetActive(true);
        // Another holder plays first: the code paths and the tween records.
        var warm = EngineObject.Instantiate(template);
        warm.SetActive(true);
        warm.GetComponent<GuiAnimateObject>()!.PlayFirstAnimation(false);
        host.RunSeconds(0.3f);

        // Only the starting call is measured; the frames that carry the motion come afterwards.
        long bytes = FrameAllocations.Measure(() => copy.PlayFirstAnimation(false));
        Assert.Equal(0, bytes);
        host.RunSeconds(0.3f);
        // Read from the copy's own child: its animation has to move the copied arrow, not the
        // template's.
        Assert.Equal(30f, screen.transform.Find("Arrow")!.LocalPosition.X, 3);
    }

    [Fact]
    public void TheScrubPutsEachAnimationWhereTheWholeSequenceStands()
    {
        var p1 = new GameObject("1").AddComponent<UIPanel>();
        var p2 = new GameObject("2").AddComponent<UIPanel>();
        var step = new GameObject("3").AddComponent<UIPanel>();
        var seq = new GuiAnimationSequence
        {
            name = "Level",
            animations = new[] { Fader(p1.gameObject, p1, 1f, delay: 0.5f), Fader(p2.gameObject, p2, 2f), Fader(step.gameObject, step, 0f) },
        };
        // Delays count towards the length: 0.5 + 1 for the first, 2 for the second and 0 for the
        // step.
        Assert.Equal(3.5f, seq.duration);
        // Half of 3.5 s is 1.75 s. The first animation ended at 1.5 s, so the second is 0.25 s
        // into its 2 s, which is 0.125.
        seq.UpdateComponents(0.5f);
        Assert.Equal(1f, p1.alpha);
        Assert.Equal(0.125f, p2.alpha, 4);
        // A zero-length animation is a step that has not come yet...
        Assert.Equal(0f, step.alpha);
        // The step lies at the very end, 3.5 s, so only the full value reaches it.
        seq.UpdateComponents(1f);
        Assert.Equal(1f, step.alpha);

        seq.currentAnimationValue = 0f;
        // The stored value 0 differs from the 1 applied last, so the sequence is put back to its
        // start.
        seq.UpdateIfChanged();
        Assert.Equal(0f, p1.alpha);
    }

    [Fact]
    public void AnimateObjectLooksUpByExactNameAndDoesNothingWhenEmpty()
    {
        Gui();
        var go = new GameObject("Score");
        var panel = go.AddComponent<UIPanel>();
        var animate = go.AddComponent<GuiAnimateObject>();
        // Without animations all three ways of playing must return quietly and leave the panel at
        // its initial alpha of 1.
        animate.PlayFirstAnimation(false);
        animate.PlayInSequence();
        animate.PlayAnimation("Pop");
        Assert.Equal(1f, panel.alpha);

        var pop = Fader(go, panel, 0.5f, delay: 0.25f);
        pop.name = "Pop";
        animate.guiAnimations = new[] { pop };
        // The lookup is case-sensitive and gives null when no name matches.
        Assert.Null(animate.GetAnimation("pop"));
        Assert.Same(pop, animate.GetAnimation("Pop"));
        Assert.Equal(0.75f, animate.duration);
        // True plays it in reverse: the panel stays at 1 through the delay of 0.25 s and reaches 0
        // after the 0.5 s fade.
        animate.PlayFirstAnimation(true);
        Assert.Equal(1f, panel.alpha);
        host.RunSeconds(1f);
        Assert.Equal(0f, panel.alpha);
    }

    // ---- screen transitions ----

    (GuiScreenTransition, UIPanel) Screen(float duration = 0.4f)
    {
        var go = new GameObject("Screen");
        var panel = go.AddComponent<UIPanel>();
        // Only the duration and the components of this fade are used; the transition takes them
        // over and plays them itself.
        var t = Fader(go, panel, duration);
        var transition = new GuiScreenTransition
        {
            obj = go,
            useDefaultTransitionSpeed = false,
            animationDuration = t.animationDuration,
            preventsGameStateChange = true,
            animationComponents = t.animationComponents,
        };
        return (transition, panel);
    }

    [Fact]
    public void AnInstantShowOnABlurredScreenBlursFullyAndNeverBlocks()
    {
        var gui = Gui();
        var camObj = new GameObject("Camera");
        camObj.AddComponent<Sandrift.Engine.Rendering.Camera>();
        var blur = camObj.AddComponent<Blur>();
        var cam = camObj.AddComponent<CameraScript>();
        var (t, panel) = Screen();
        t.useBlur = true;
        t.useCameraZoom = true;
        // Switched off first, so the check after Show proves that the call turns the object on.
        t.obj!.SetActive(false);

        // A duration of 0 applies the end values within the call. No tween runs, so the object
        // does not block although preventsGameStateChange is set.
        t.Show(0f);
        Assert.True(t.obj.ActiveSelf);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(1f, blur.scale);
        Assert.Equal(1f, cam.pauseScale);
        Assert.False(gui.transitionsInProgress);
        // One more frame shows that the block is not merely entered late.
        host.Step();
        Assert.False(gui.transitionsInProgress);

        t.Hide(0f);
        Assert.False(t.obj.ActiveSelf);
        Assert.Equal(0f, blur.scale);
        Assert.Equal(0f, cam.pauseScale);
    }

    [Fact]
    public void AShowWhileAHideRunsLeavesBothTweensApplying()
    {
        var gui = Gui();
        var (t, panel) = Screen(0.4f);
        t.Show(0f);
        // A negative duration stands for the transition's own, here 0.4 s, so after 0.2 s the
        // value is near 0.5.
        t.Hide(-1f);
        host.RunSeconds(0.2f);
        float midHide = t.currentAnimationValue;
        Assert.InRange(midHide, 0.4f, 0.6f);

        t.Show(-1f);
        // The show restarts just above 0, because a value of 0 is what switches a hidden screen
        // off.
        Assert.Equal(0.001f, t.currentAnimationValue);
        Assert.Equal(2, Sandrift.Engine.Tweening.Tween.Count);
        // The hide has now run 0.45 s of its 0.4 s and is gone, while the show is 0.25 s into its
        // own 0.4 s and is the one tween left.
        host.RunSeconds(0.25f);
        // The hide ended at 0 but the show came after it: the screen stays on while the show ends at 1.
        Assert.True(t.obj!.ActiveSelf);
        Assert.Equal(1, Sandrift.Engine.Tweening.Tween.Count);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, t.currentAnimationValue);
        Assert.Equal(1f, panel.alpha);
        Assert.False(gui.transitionsInProgress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHideThatReachesZeroSwitchesTheScreenOffOnlyWithAutoDisable(bool autoDisable)
    {
        Gui();
        var (t, _) = Screen(0.2f);
        t.autoDisable = autoDisable;
        t.Show(0f);
        t.Hide(-1f);
        // 0.3 s outlast the 0.2 s hide, so the value reaches 0 in both cases and autoDisable alone
        // decides whether the object goes off.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, t.currentAnimationValue);
        Assert.Equal(!autoDisable, t.obj!.ActiveSelf);
    }

    [Fact]
    public void TheDefaultDurationIsTheManagersUnlessTheTransitionSetsItsOwn()
    {
        var gui = Gui();
        gui.defaultTransitionSpeed = 0.3f;
        // A new transition follows the manager's speed by default, so its own 2 s have no effect
        // until the flag is cleared.
        var t = new GuiScreenTransition { animationDuration = 2f };
        Assert.Equal(0.3f, t.duration);
        t.useDefaultTransitionSpeed = false;
        Assert.Equal(2f, t.duration);
    }
}
