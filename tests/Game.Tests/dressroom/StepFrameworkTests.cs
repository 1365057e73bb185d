/*
 * Checks how dressroom steps move through their linked sub-steps, how a saved name is resumed, and
 * how progress nodes and pick-item sub-steps react. StepKit builds the steps, gathers them in
 * Steps and writes each init, next and back to its Journal, which shows the order of calls.
 * NextSubStep and PreSubStep leave the current sub-step and return the one to enter, or null at
 * either end of the chain; the caller must then call Init on what it gets.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Dressroom;

public class StepFrameworkTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Created after the host, and anew for each test, so steps and journal entries do not carry
    /// over.
    /// </summary>
    private readonly StepKit _kit = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_step_of_one_sub_step_leaves_the_sub_step_then_itself_and_keeps_it_current()
    {
        var step = _kit.Step("Only", "a");
        step.Init();
        // Drops the entries made by Init, so the comparison below covers only the leaving.
        _kit.Journal.Clear();

        Assert.Null(step.NextSubStep());

        Assert.Equal(["a next", "Only next"], _kit.Journal);
        // Leaving clears Initialize on both but not the position, which is what a later Init of
        // the step starts from.
        Assert.Equal("a", step.CurrentSubStep!.Value.StepName);
        Assert.False(step.Initialize);
        Assert.False(step.CurrentSubStep.Value.Initialize);
    }

    [Fact]
    public void Going_back_from_a_first_sub_step_leaves_it_then_the_step_and_returns_nothing()
    {
        var step = _kit.Step("Makeup", "brows", "eyes");
        step.Init();
        _kit.Journal.Clear();

        Assert.Null(step.PreSubStep());

        Assert.Equal(["brows back", "Makeup back"], _kit.Journal);
        // Null does not clear the position: brows stays current, ready for the step to be entered
        // again.
        Assert.Equal("brows", step.CurrentSubStep!.Value.StepName);
    }

    [Fact]
    public void A_step_entered_first_starts_at_its_first_sub_step_and_again_at_the_one_it_was_left_on()
    {
        var step = _kit.Step("Makeup", "brows", "eyes", "lips");
        step.Init();
        Assert.Equal(["Makeup init", "brows init"], _kit.Journal);

        var eyes = step.NextSubStep();
        Assert.Equal("eyes", eyes!.StepName);
        Assert.False(eyes.Initialize);        // the caller enters it
        eyes.Init();
        step.NextSubStep()!.Init();
        // The null leaves lips current, so the next Init enters lips and not brows.
        Assert.Null(step.NextSubStep());      // left forwards from lips

        _kit.Journal.Clear();
        step.Init();                          // re-entered from the step after it
        Assert.Equal(["Makeup init", "lips init"], _kit.Journal);
        Assert.True(StepKit.Probe(step, "lips").Initialize);
    }

    [Fact]
    public void The_step_runs_only_its_current_sub_steps_frame_and_reports_asking_before_entering()
    {
        var step = _kit.Step("Makeup", "brows", "eyes");
        // Before Init there is no current sub-step to leave, so the call logs an error and returns
        // null without throwing.
        Assert.Null(step.NextSubStep());
        Assert.Single(_log.Errors);

        step.Init();
        step.ManualUpdate();
        step.ManualUpdate();
        Assert.Equal(2, StepKit.Probe(step, "brows").Frames);
        Assert.Equal(0, StepKit.Probe(step, "eyes").Frames);
    }

    /// <summary>
    /// The match is on case and the whole name; a miss also gives a null node, hence the
    /// null-conditional read below.
    /// </summary>
    [Theory]
    [InlineData("eyes", true)]
    [InlineData("Eyes", false)]
    [InlineData("", false)]
    [InlineData("nails", false)]
    public void Sub_steps_are_found_by_their_exact_name(string name, bool found)
    {
        var step = _kit.Step("Makeup", "brows", "eyes");
        Assert.Equal(found, step.IsContainSubStep(name, out var node));
        Assert.Equal(found ? "eyes" : null, node?.Value.StepName);
    }

    [Fact]
    public void The_resume_lookup_enters_the_step_holding_the_name_and_ticks_only_the_steps_before_it()
    {
        var nodes = Enumerable.Range(0, 3).Select(Node).ToArray();
        var ticks = new List<int>();
        // Records which nodes are ticked, by index, so that ticking the resumed step or a later
        // one would show.
        foreach (var n in nodes) n.onNextStep.AddListener(x => ticks.Add(x.Index));
        _kit.Step("FaceCare", nodes[0], "clean", "pimples");
        var makeup = _kit.Step("Makeup", nodes[1], "brows", "eyes", "lips");
        _kit.Step("DressUp", nodes[2], "dress", "shoes");

        var found = DressroomProgress.Resume(_kit.Steps, "eyes");

        Assert.Same(makeup, found!.Value);
        Assert.Equal("eyes", makeup.CurrentSubStep!.Value.StepName);
        // The name is in the second step, so only node 0, for FaceCare, is ticked. The Init that
        // follows then goes straight to eyes without ever entering brows.
        Assert.Equal([0], ticks);
        makeup.Init();
        Assert.True(StepKit.Probe(makeup, "eyes").Initialize);
        Assert.False(StepKit.Probe(makeup, "brows").Initialize);
    }

    [Theory]
    [InlineData("nails")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_no_step_holds_resumes_nowhere_and_ticks_nothing(string? name)
    {
        var nodes = Enumerable.Range(0, 2).Select(Node).ToArray();
        var ticks = 0;
        foreach (var n in nodes) n.onNextStep.AddListener(_ => ticks++);
        _kit.Step("FaceCare", nodes[0], "clean");
        var makeup = _kit.Step("Makeup", nodes[1], "brows");

        Assert.Null(DressroomProgress.Resume(_kit.Steps, name));
        // A tick given while still searching would show here: an unknown name must leave nodes and
        // current sub-steps untouched.
        Assert.Equal(0, ticks);
        Assert.Null(makeup.CurrentSubStep);
    }

    [Fact]
    public void Two_sub_steps_of_one_name_resume_at_the_first_in_the_walk_and_are_reported()
    {
        var first = _kit.Step("Makeup", "brows", "hair_f");
        _kit.Step("DressUp", "hair_f");

        // The walk follows the order in which the steps were made, so Makeup wins over DressUp.
        // The duplicate is reported both in the returned list and in the log.
        Assert.Same(first, DressroomProgress.Resume(_kit.Steps, "hair_f")!.Value);
        Assert.Equal(["hair_f"], DressroomProgress.ReportDuplicateNames(_kit.Steps));
        Assert.Contains(_log.Messages, m => m.Message.Contains("'hair_f'"));
    }

    [Fact]
    public void The_saved_name_after_a_forward_move_is_the_sub_step_that_runs_next()
    {
        var face = _kit.Step("FaceCare", "clean");
        var makeup = _kit.Step("Makeup", "brows", "eyes");
        var steps = _kit.Steps;

        // The first argument is what NextSubStep returned: a sub-step gives its own name, while
        // null means the step has ended and the name comes from the following node in the list.
        Assert.Equal("eyes", DressroomProgress.NameAfterForward(StepKit.Probe(makeup, "eyes"), steps.Find(makeup)));
        // A step ends: the following step's first sub-step, or the one it was left on when it was entered before.
        Assert.Equal("brows", DressroomProgress.NameAfterForward(null, steps.Find(face)));
        // Stands for a step that was entered earlier and left on eyes, so its first sub-step is no
        // longer the answer.
        makeup.CurrentSubStep = makeup.SubStepLink.Last;
        Assert.Equal("eyes", DressroomProgress.NameAfterForward(null, steps.Find(face)));
        // After the last step: nothing left to resume.
        Assert.Equal("", DressroomProgress.NameAfterForward(null, steps.Find(makeup)));
    }

    [Fact]
    public void The_progress_node_hears_each_sub_step_once_however_often_its_step_is_entered()
    {
        var node = Node(1);
        var setups = new List<string>();
        var step = _kit.Step("Makeup", node, "brows", "eyes");
        var eyesPicture = Sprite.Create(new Texture2D(8, 8), "eyes");
        StepKit.Probe(step, "eyes").Thumbnail = eyesPicture;
        var seen = new List<DressroomSubStep>();
        foreach (var sub in step.MiniSteps) sub.onInitialize.AddListener(seen.Add);
        // Names the sub-step from the last entry of seen, so seen.Add must have run before the
        // node's setup event is raised.
        node.onSetup.AddListener(_ => setups.Add(seen.Last().StepName));

        // Each visit enters brows, eyes and brows again, then goes back out of the step: 3 entries
        // in each of 3 visits, plus 2 after the loop, makes the 11 expected. A listener added
        // again on each Init would push the count higher.
        for (var visit = 0; visit < 3; visit++)
        {
            step.Init();
            step.NextSubStep()!.Init();
            step.PreSubStep()!.Init();
            step.PreSubStep();
        }
        step.Init();
        step.NextSubStep()!.Init();

        Assert.Equal(11, setups.Count);           // one per sub-step entered, not one more per visit of the step
        Assert.Equal("eyes", setups[^1]);
        Assert.Same(eyesPicture, node.Thumbnail!.Sprite);
    }

    [Fact]
    public void A_sub_step_added_in_code_joins_the_chain_once_after_the_scenes_own()
    {
        var step = _kit.Step("DressUp", "dress");
        var made = StepKit.Sub(step.Transform, "shoes", 202);
        // The sub-step is already a child of the step's object, yet it must be listed once, in
        // both the linked chain and MiniSteps.
        step.AddSubStep(made);
        Assert.Equal(["dress", "shoes"], step.SubStepLink.Select(s => s.StepName));
        Assert.Equal(["dress", "shoes"], step.MiniSteps.Select(s => s.StepName));

        // Inside a scene's build the step is not created yet when a builder adds to it.
        DressroomStep? built = null;
        // AddSubStep runs here before the step's own creation; if creation then gathered the child
        // again, socks would be in the chain twice.
        new Template("Test/Step", () =>
        {
            var o = new SceneObject("Built");
            built = o.AddComponent<DressroomStep>(s => s._stepName = "Built");
            built.AddSubStep(StepKit.Sub(o.Transform, "socks", 202));
            return o;
        }).Instantiate();
        Assert.Single(built!.SubStepLink);
    }

    [Fact]
    public void A_pick_item_sub_step_ends_at_any_tap_unless_it_has_no_category_and_starts_over_on_entry()
    {
        var pick = new SceneObject("hair_f").AddComponent<PickItemCosmetic>();
        pick.SetCategory(CosmeticCategories.hair_f);
        var ends = 0;
        pick.onEndStep.AddListener(_ => ends++);
        pick.Init();

        // The item is null on purpose: it is the tap that ends the sub-step, whatever was tapped.
        pick.OnClickItem(null!);
        Assert.True(pick.IsEndStep);
        Assert.Equal(1, ends);
        Assert.Equal("hair_f", pick.StepName);

        // Leaving and entering again must clear IsEndStep, or a revisited sub-step would count as
        // finished before any tap.
        pick.NextStep();
        pick.Init();
        Assert.False(pick.IsEndStep);

        // SetCategory is not called, so the same tap must leave this one open.
        var none = new SceneObject("none").AddComponent<PickItemCosmetic>();
        none.Init();
        none.OnClickItem(null!);
        Assert.False(none.IsEndStep);
    }

    /// <summary>
    /// Builds a node on its own, without a bar or the tick and inactive sprites, since these tests
    /// use only its index, events and thumbnail.
    /// </summary>
    private static DressroomProgressNode Node(int index)
    {
        var o = SceneObject.Create<RectTransform>("Node" + index);
        var picture = SceneObject.Create<RectTransform>("Picture", o.Transform).AddComponent<Image>();
        var glow = new SceneObject("Glow", o.Transform);
        return o.AddComponent<DressroomProgressNode>(n =>
        {
            n._index = index;
            n._thumbnail = picture;
            n._bgGo = glow;
        });
    }
}
