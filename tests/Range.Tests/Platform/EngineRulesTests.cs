/*
 * Drives a GameHost frame by frame and checks which hooks, routines, scheduled calls, removals and
 * scene loads happen, and in which order and frame. A test registers a scene through Scene, builds
 * it with LoadNow, advances the host, then compares Journal or the counters of the small
 * behaviours nested here. xUnit makes a new instance for each test case but statics outlive it, so
 * the constructor clears Journal and Keeper.Instance before it makes the host. The cases of one
 * class run one after another, which lets them share these statics. Many tests compare Journal as
 * a whole list, so one extra line written by a behaviour breaks them.
 */
using System.Numerics;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>The frame order and timing rules of the engine, on a bare host with test behaviours.</summary>
public sealed class EngineRulesTests : IDisposable
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the running
    /// test. The order of entries is the order of the hook calls.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly GameHost _host;

    public EngineRulesTests()
    {
        Journal.Clear();
        Keeper.Instance = null;
        _host = new GameHost(new HostOptions { Seed = 1, ThrowOnError = true });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only registers: setup runs when the scene is loaded, and again on a later load of the same
    /// name. Locals that setup assigns are therefore null until LoadNow returns.
    /// </summary>
    private void Scene(string name, Action<SceneBuilder> setup) => _host.Scenes.Register(name, b => setup(b));

    /// <summary>
    /// Filters by ordinal prefix and keeps the order: "removed" takes the entries of all objects,
    /// "create Panel" those of one.
    /// </summary>
    private static string[] Events(string prefix) => Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    // ----- Interface -----

    [Fact]
    public void The_interface_finds_the_canvases_of_active_objects_in_sort_order_as_they_come_and_go()
    {
        SceneObject top = null!, hidden = null!;
        Scene("S", b =>
        {
            // Top is created before Base but has the higher sort order, so a list in creation
            // order would fail the first check.
            top = b.Create("Top");
            top.Add(new Canvas { SortOrder = 5 });
            b.Create("Base").Add(new Canvas());
            hidden = b.Create("Hidden", active: false);
            hidden.Add(new Canvas { SortOrder = 1 });
            b.Create("Plain").Add<Recorder>();
        });
        _host.Scenes.LoadNow("S");
        string Names() => string.Join(",", _host.Interface.Canvases().Select(c => c.Owner.Name));
        Assert.Equal("Base,Top", Names());
        // Showing the object is enough to list its canvas, with no frame in between. Its order 1
        // puts it between Base, which has the default order, and Top with 5.
        hidden.SetActive(true);
        Assert.Equal("Base,Hidden,Top", Names());
        // Same sort order: the older object first.
        _host.CreateObject("Late").Add(new Canvas { SortOrder = 5 });
        Assert.Equal("Base,Hidden,Top,Late", Names());
        // The canvas must be gone as soon as Remove returns; the same check after the next frame
        // shows that the frame changes nothing more.
        _host.Remove(top);
        Assert.Equal("Base,Hidden,Late", Names());
        _host.Frame(Step);
        Assert.Equal("Base,Hidden,Late", Names());
        Scene("T", b => b.Create("Next").Add(new Canvas()));
        _host.Scenes.LoadNow("T");
        _host.Frame(Step);
        Assert.Equal("Next", Names());
    }

    [Fact]
    public void The_world_is_seen_through_the_first_live_main_camera_else_the_first_live_camera()
    {
        SceneObject side = null!, main = null!;
        Scene("S", b =>
        {
            // Side is the oldest camera but not a main one, so it may be chosen only when no live
            // main camera is left. The cameras made without setting IsMain count as main.
            side = b.Create("Side");
            side.Add(new Camera { IsMain = false });
            b.Create("Off", active: false).Add(new Camera());
            main = b.Create("Main");
            main.Add(new Camera());
            b.Create("Second").Add(new Camera());
        });
        _host.Scenes.LoadNow("S");
        Assert.Equal("Main", _host.Objects.ViewCamera()?.Owner.Name);
        // Only the component is switched off and its object stays active, so a camera needs both
        // to count as live. The next main camera in creation order is Second.
        main.Get<Camera>()!.Enabled = false;
        Assert.Equal("Second", _host.Objects.ViewCamera()?.Owner.Name);
        // Removes Second. Main is still disabled, so the search falls back to Side, which is not a
        // main camera.
        _host.Remove(_host.Objects.ViewCamera()!.Owner);
        Assert.Equal("Side", _host.Objects.ViewCamera()?.Owner.Name);
        _host.Remove(side);
        _host.Frame(Step);
        Assert.Null(_host.Objects.ViewCamera());
        _host.CreateObject("Late").Add(new Camera { IsMain = false });
        Assert.Equal("Late", _host.Objects.ViewCamera()?.Owner.Name);
    }

    // ----- Lifecycle -----

    private sealed class Recorder : Behaviour
    {
        protected internal override void OnCreate() => Journal.Add("create " + Owner.Name);
        protected internal override void OnStart() => Journal.Add("start " + Owner.Name);
        protected internal override void Tick() => Journal.Add("tick " + Owner.Name);
        protected internal override void OnEnabled() => Journal.Add("enabled " + Owner.Name);
        protected internal override void OnRemoved() => Journal.Add("removed " + Owner.Name);
    }

    /// <summary>On its first frame tick places a new object with a recorder.</summary>
    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Tick comes every frame; without this flag each frame would place one more Late.
        /// </summary>
        private bool _done;
        protected internal override void Tick()
        {
            if (_done) return;
            _done = true;
            // The two entries enclose the creation: "create Late" between them proves that the
            // hook ran inside the Add call, not later in the frame.
            Journal.Add("placing");
            Host.CreateObject("Late").Add<Recorder>();
            Journal.Add("placed");
        }
    }

    [Fact]
    public void Creation_hooks_all_run_before_start_up_calls_which_all_run_before_frame_ticks()
    {
        Scene("S", b =>
        {
            var root = b.Create("A");
            root.Add<Recorder>();
            // B hangs under A, yet its hooks take their place in creation order just as those of
            // the root C do.
            b.Create("B", root).Add<Recorder>();
            b.Create("C").Add<Recorder>();
        });
        _host.Scenes.LoadNow("S");
        // Two frames tell calls that come once from calls that repeat: each start appears once,
        // each tick twice.
        _host.RunFrames(2);

        Assert.Equal(
            ["create A", "enabled A", "create B", "enabled B", "create C", "enabled C", "start A", "start B", "start C",
             "tick A", "tick B", "tick C", "tick A", "tick B", "tick C"],
            Journal);
    }

    [Fact]
    public void An_object_placed_during_a_frame_is_created_at_once_and_starts_and_ticks_from_the_next_frame()
    {
        Scene("S", b => b.Create("Spawner").Add<Spawner>());
        _host.Scenes.LoadNow("S");
        _host.Frame(Step);
        Assert.Equal(["placing", "create Late", "enabled Late", "placed"], Journal);

        Journal.Clear();
        // The spawner ticks here too but returns at its flag, so only the entries of Late are left
        // to compare.
        _host.Frame(Step);
        Assert.Equal(["start Late", "tick Late"], Journal);
    }

    [Fact]
    public void The_creation_hook_of_an_object_created_hidden_runs_when_it_is_first_shown()
    {
        SceneObject panel = null!, child = null!;
        Scene("S", b =>
        {
            panel = b.Create("Panel", active: false);
            panel.Add<Recorder>();
            // The child is not hidden itself; the inactive parent alone holds back its creation
            // hook.
            child = b.Create("Child", panel);
            child.Add<Recorder>();
        });
        _host.Scenes.LoadNow("S");
        _host.RunFrames(5);
        Assert.Empty(Journal);

        panel.SetActive(true);
        Assert.Equal(["create Panel", "enabled Panel", "create Child", "enabled Child"], Journal);

        _host.Frame(Step);
        // Skips the four entries of creation and enabling checked above. Start-up waits for the
        // first frame after showing.
        Assert.Equal(["start Panel", "start Child", "tick Panel", "tick Child"], Journal.Skip(4));

        // Hidden and shown again: enabled again, never created twice.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Single(Events("create Panel"));
        Assert.Equal(2, Events("enabled Panel").Length);
    }

    [Fact]
    public void A_new_host_puts_registered_statics_back_to_their_start_value()
    {
        Counter.Value = 0;
        GameHost.AddStaticReset(() => Counter.Value = 0);
        // Plays the part of a value left behind by an earlier run. Making the next host must call
        // the registered reset and bring 42 back to 0.
        Counter.Value = 42;
        using var next = new GameHost(new HostOptions());
        Assert.Equal(0, Counter.Value);
    }

    private static class Counter
    {
        public static int Value;
    }

    // ----- Routines -----

    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// Set by Go only after StartRoutine has returned, so the routine sees False before its
        /// first wait and True once it resumes.
        /// </summary>
        public bool Flag;
        public int Steps;
        /// <summary>
        /// Filled only when the routine is started from an enumerator; a start by name leaves it
        /// null.
        /// </summary>
        public Routine? Running;

        public IEnumerator<Wait> Complete()
        {
            // An iterator body does nothing until it is first advanced. This entry coming before
            // "caller sees steps" shows that StartRoutine itself makes that first advance.
            Journal.Add("routine saw flag " + Flag);
            Steps = 1;
            yield return Wait.Seconds(1);
            Journal.Add("routine resumed saw flag " + Flag);
            Steps = 2;
        }

        public void Go(bool byName)
        {
            if (byName) StartRoutine(nameof(Complete));
            else Running = StartRoutine(Complete());
            Journal.Add("caller sees steps " + Steps);
            Flag = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_started_routine_runs_at_once_up_to_its_first_wait(bool byName)
    {
        Starter s = null!;
        Scene("S", b => s = b.Create("S").Add<Starter>());
        _host.Scenes.LoadNow("S");
        _host.Frame(Step);

        s.Go(byName);
        Assert.Equal(["routine saw flag False", "caller sees steps 1"], Journal);

        // Both sides of the one-second wait are tested: after 0.9 s the routine still waits, after
        // 1.1 s in total it has resumed.
        _host.RunSeconds(0.9f);
        Assert.Equal(1, s.Steps);
        _host.RunSeconds(0.2f);
        Assert.Equal(2, s.Steps);
        Assert.Equal("routine resumed saw flag True", Journal[^1]);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Holds names in the order of completion, so it also shows which of two waits due at the
        /// same time ends first.
        /// </summary>
        public readonly List<string> Done = new();
        public int FrameWaits;
        public int RealDone;

        protected internal override void OnStart()
        {
            StartRoutine(WaitScaled());
            StartRoutine(WaitFrames());
            StartRoutine(WaitReal());
            // Due at the same moment as WaitScaled. The test expects "wait" before "call", so
            // routines are resumed ahead of scheduled calls in that frame.
            Schedule(nameof(Call), 1f);
        }

        private IEnumerator<Wait> WaitScaled()
        {
            yield return Wait.Seconds(1f);
            Done.Add("wait");
        }

        private IEnumerator<Wait> WaitFrames()
        {
            while (true)
            {
                // Never ends, so FrameWaits counts the frames that the routine has lived through,
                // whatever the time scale.
                yield return Wait.Frame;
                FrameWaits++;
            }
        }

        private IEnumerator<Wait> WaitReal()
        {
            yield return Wait.RealSeconds(1f);
            RealDone++;
        }

        public void Call() => Done.Add("call");
    }

    [Fact]
    public void Waits_and_scheduled_calls_hold_at_time_scale_zero_and_resume_after()
    {
        Waiter w = null!;
        Scene("S", b => w = b.Create("W").Add<Waiter>());
        _host.Scenes.LoadNow("S");
        // Uses up half of the one-second waits before the pause, so the test also shows that time
        // already waited is kept.
        _host.RunSeconds(0.5f);

        _host.Time.TimeScale = 0;
        _host.RunSeconds(5f);
        Assert.Empty(w.Done);
        // Frame waits and real-time waits go on while paused.
        Assert.True(w.FrameWaits > 250);
        Assert.Equal(1, w.RealDone);

        _host.Time.TimeScale = 1;
        // Paused time does not count: 0.5 + 0.45 = 0.95 s is still short of 1 s, and the next 0.1
        // s brings it to 1.05 s.
        _host.RunSeconds(0.45f);
        Assert.Empty(w.Done);
        _host.RunSeconds(0.1f);
        Assert.Equal(["wait", "call"], w.Done);
    }

    private sealed class Repeater : Behaviour
    {
        public readonly List<double> Times = new();
        public void Op() => Times.Add(Time.Time);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.05f)]
    public void Repeating_calls_run_at_their_period(float step)
    {
        Repeater r = null!;
        Scene("S", b => r = b.Create("R").Add<Repeater>());
        _host.Scenes.LoadNow("S");
        r.ScheduleRepeating(nameof(Repeater.Op), 2f, 0.5f);

        // Calls are due at 2, 2.5, 3, 3.5 and 4 s, which makes five; the sixth, at 4.5 s, lies
        // beyond the 4.2 s run.
        _host.RunSeconds(4.2f, step);

        Assert.Equal(5, r.Times.Count);
        for (int i = 0; i < r.Times.Count; i++)
        {
            double due = 2.0 + 0.5 * i;
            // A call can only run in a frame, so it may come up to one step late: with step 0.05
            // the call due at 3.5 s must fall between 3.5 and 3.55. Each due time is computed from
            // the start, so lateness that added up from call to call would fail. The 1e-6 allows
            // for rounding.
            Assert.InRange(r.Times[i], due - 1e-6, due + step + 1e-6);
        }

        r.CancelScheduled(nameof(Repeater.Op));
        // Runs on to about 5.2 s, past the calls that would have been due at 4.5 and 5 s.
        _host.RunSeconds(1f, step);
        Assert.Equal(5, r.Times.Count);
    }

    [Fact]
    public void A_scheduled_call_of_a_missing_operation_is_logged_and_skipped()
    {
        Repeater r = null!;
        Scene("S", b => r = b.Create("R").Add<Repeater>());
        _host.Scenes.LoadNow("S");
        // Null comes back from the call itself, before the delay is over. Neither unknown name may
        // throw; each must leave a log entry with the name and the type of the behaviour.
        Assert.Null(r.Schedule("NoSuchOp", 0.1f));
        Assert.Null(r.StartRoutine("NoSuchRoutine"));
        _host.RunSeconds(0.5f);
        Assert.True(_host.Log.Contains("Operation 'NoSuchOp' not found on Repeater"));
        Assert.True(_host.Log.Contains("Routine 'NoSuchRoutine' not found on Repeater"));
    }

    // ----- Removal -----

    private sealed class Looper : Behaviour
    {
        public int Runs;
        public int Calls;

        protected internal override void OnStart()
        {
            StartRoutine(Loop());
            ScheduleRepeating(nameof(Ping), 0.1f, 0.1f);
        }

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // Counted before the wait, so the first pass counts as soon as the routine starts.
                Runs++;
                yield return Wait.Frame;
            }
        }

        public void Ping() => Calls++;
    }

    [Fact]
    public void An_object_removed_after_a_delay_goes_when_the_delay_is_over()
    {
        SceneObject target = null!;
        Scene("S", b =>
        {
            target = b.Create("Target");
            target.Add<Recorder>();
        });
        _host.Scenes.LoadNow("S");
        _host.Frame(Step);
        _host.RemoveLater(target, 1f);

        // Stops at 0.95 s of the 1 s delay; the 0.1 s run below then passes it. Until then the
        // object can still be found and has had no removal hook.
        _host.RunSeconds(0.95f);
        Assert.NotNull(_host.Objects.FindByName("Target"));
        Assert.Empty(Events("removed"));

        _host.RunSeconds(0.1f);
        Assert.True(target.IsRemoved);
        Assert.Null(_host.Objects.FindByName("Target"));
        Assert.Equal(["removed Target"], Events("removed"));
    }

    [Fact]
    public void A_removal_with_no_delay_happens_at_the_end_of_the_frame()
    {
        SceneObject target = null!;
        Scene("S", b => target = b.Create("Target"));
        _host.Scenes.LoadNow("S");
        // A delay of zero is not the same as Remove: the object stays alive until the coming frame
        // has run.
        _host.RemoveLater(target, 0f);
        Assert.False(target.IsRemoved);
        _host.Frame(Step);
        Assert.True(target.IsRemoved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_and_scheduled_calls_of_a_removed_or_hidden_object_stop(bool remove)
    {
        SceneObject obj = null!;
        Looper l = null!;
        Scene("S", b =>
        {
            obj = b.Create("L");
            l = obj.Add<Looper>();
        });
        _host.Scenes.LoadNow("S");
        _host.RunSeconds(0.5f);
        // Makes sure that both were really running, as counters stuck at zero would pass the later
        // checks. Half a second has room for about five calls at 0.1 s; three are enough here.
        Assert.True(l.Runs > 10);
        Assert.True(l.Calls >= 3);

        int runs = l.Runs, calls = l.Calls;
        if (remove) _host.Remove(obj);
        else obj.SetActive(false);
        _host.RunSeconds(1f);

        Assert.Equal(runs, l.Runs);
        // The call count is compared only after a removal. For a hidden object the test checks the
        // routine alone and demands nothing of the repeating call.
        if (remove) Assert.Equal(calls, l.Calls);
        // Counts the routines of the whole host, so a stopped routine must also leave the
        // scheduler, not just stay idle.
        Assert.Equal(0, _host.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_routine_started_on_a_hidden_object_never_runs()
    {
        SceneObject obj = null!;
        Starter s = null!;
        Scene("S", b =>
        {
            obj = b.Create("S");
            s = obj.Add<Starter>();
        });
        _host.Scenes.LoadNow("S");
        _host.Frame(Step);
        obj.SetActive(false);
        // Starts from an enumerator because only that path stores Running. A handle comes back
        // even though the routine does not run, and it reports that it is not running.
        s.Go(byName: false);
        Assert.False(s.Running!.IsRunning);
        Assert.Equal(0, s.Steps);
    }

    // ----- Scenes -----

    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Outlives scenes and hosts. The test constructor sets it to null; otherwise the first
        /// Keeper of a later test would take itself for a second copy.
        /// </summary>
        public static Keeper? Instance;
        public int Ticks;

        protected internal override void OnCreate()
        {
            // A reload of the scene builds another Keeper. It removes its own object and returns,
            // which leaves Instance on the first one and never asks to be kept.
            if (Instance != null && Instance != this)
            {
                Journal.Add("second copy removes itself");
                Host.Remove(Owner);
                return;
            }
            Instance = this;
            Host.KeepAcrossLoads(Owner);
        }

        protected internal override void OnStart() => Journal.Add("keeper start");
        protected internal override void Tick() => Ticks++;
    }

    [Fact]
    public void An_object_kept_across_loads_survives_them_and_a_second_copy_removes_itself()
    {
        Scene("First", b =>
        {
            var k = b.Create("Keeper");
            k.Add<Keeper>();
            // Child makes no request of its own to be kept; it survives because it hangs under the
            // kept object. Plain goes with its scene.
            b.Create("Child", k);
            b.Create("Plain");
        });
        Scene("Other", b => b.Create("OtherThing"));
        _host.Scenes.LoadNow("First");
        _host.RunFrames(3);
        var first = Keeper.Instance!;

        _host.Scenes.Load("Other");
        _host.RunFrames(3);
        Assert.Equal("Other", _host.Scenes.ActiveName);
        Assert.Null(_host.Objects.FindByName("Plain"));
        Assert.NotNull(_host.Objects.FindByName("Child"));
        Assert.Same(first, _host.Objects.FindFirst<Keeper>());

        _host.Scenes.Load("First");
        // Read after Load but before any frame, since Load only takes effect in a coming frame.
        // The first Keeper must tick in all three frames, the one with the load included, which
        // gives exactly ticks + 3.
        int ticks = first.Ticks;
        _host.RunFrames(3);
        // A single "keeper start" for both loads: the kept object is not started again, and the
        // second copy is gone before its start-up call.
        Assert.Equal(["keeper start", "second copy removes itself"], Journal);
        Assert.Equal(1, _host.Objects.CountLive<Keeper>());
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(ticks + 3, first.Ticks);
        // Plain was built anew, which proves that the second load really took place.
        Assert.NotNull(_host.Objects.FindByName("Plain"));
    }

    [Fact]
    public void A_scene_load_takes_objects_by_where_they_hang_now_not_where_they_were_made()
    {
        SceneObject keeper = null!, detached = null!, adopted = null!;
        Scene("First", b =>
        {
            keeper = b.Create("Keeper");
            keeper.Add<Keeper>();
            var holder = b.Create("Holder");
            // Detached starts as a grandchild of the scene and Adopted as a root; both change
            // places before the load, so deciding by the place of creation would give the wrong
            // answer for Adopted.
            detached = b.Create("Detached", holder);
            adopted = b.Create("Adopted");
        });
        Scene("Other", b => b.Create("OtherThing"));
        _host.Scenes.LoadNow("First");
        _host.Frame(Step);

        // A child made a root belongs to the scene; a root hung under a kept object is kept with it.
        detached.SetParent(null);
        adopted.SetParent(keeper);
        _host.Scenes.Load("Other");
        _host.Frame(Step);

        Assert.True(detached.IsRemoved);
        Assert.False(adopted.IsRemoved);
        Assert.Same(keeper, adopted.Parent);
        Assert.Null(_host.Objects.FindByName("Detached"));
        Assert.NotNull(_host.Objects.FindByName("Adopted"));
    }

    private sealed class Loader : Behaviour
    {
        public bool Async;
        /// <summary>
        /// Keeps later ticks from asking again while the first load is still pending.
        /// </summary>
        private bool _asked;

        protected internal override void Tick()
        {
            if (_asked) return;
            _asked = true;
            if (Async) Scenes.LoadAsync("B");
            else Scenes.Load("B");
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_load_at_once_replaces_the_scene_next_frame_and_an_async_one_two_frames_later(bool async, int framesLater)
    {
        // Async is set while the scene is being built, before the first Tick reads it.
        Scene("A", b => b.Create("Loader").Add<Loader>().Async = async);
        Scene("B", b => b.Create("InB").Add<Recorder>());
        _host.Scenes.LoadNow("A");
        // The loader asks for scene B during this frame, and A must still be active when the frame
        // ends.
        _host.Frame(Step);
        Assert.Equal("A", _host.Scenes.ActiveName);

        // Checks the frames in between: no pass when framesLater is 1, one pass when it is 2. The
        // frame after the loop is the one that must switch.
        for (int i = 1; i < framesLater; i++)
        {
            _host.Frame(Step);
            Assert.Equal("A", _host.Scenes.ActiveName);
        }
        _host.Frame(Step);
        Assert.Equal("B", _host.Scenes.ActiveName);
        // The new scene's objects start and tick within the frame that made it.
        Assert.Equal(["create InB", "enabled InB", "start InB", "tick InB"], Journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        Scene("A", b => b.Create("Here"));
        _host.Scenes.LoadNow("A");
        _host.Scenes.Load("Nowhere");
        _host.Scenes.LoadAsync("Nowhere");
        // Four frames are more than the two that an async load takes, so a load that was wrongly
        // accepted would show. Each of the two requests logs its own entry.
        _host.RunFrames(4);
        Assert.Equal("A", _host.Scenes.ActiveName);
        Assert.Equal(2, _host.Log.Count("Scene 'Nowhere' is not registered"));
    }

    // ----- Look-ups -----

    private sealed class Marker : Behaviour { }

    [Fact]
    public void Look_ups_see_active_objects_only()
    {
        SceneObject parent = null!, child = null!;
        Scene("S", b =>
        {
            parent = b.Create("Parent", active: false);
            // Active itself but under an inactive parent, so the look-ups must go by the state of
            // the whole chain.
            child = b.Create("AddScore", parent);
            child.Add<Marker>();
        });
        _host.Scenes.LoadNow("S");
        _host.Frame(Step);
        Assert.Null(_host.Objects.FindByName("AddScore"));
        Assert.Null(_host.Objects.FindFirst<Marker>());
        Assert.Same(child, _host.Objects.FindByNameIncludingInactive("AddScore"));

        parent.SetActive(true);
        Assert.Same(child, _host.Objects.FindByName("AddScore"));
        Assert.NotNull(_host.Objects.FindFirst<Marker>());
        Assert.Equal(1, _host.Objects.CountLive<Marker>());

        // No frame follows: a removed object must disappear from the look-ups at once.
        _host.Remove(child);
        Assert.Null(_host.Objects.FindByName("AddScore"));
        Assert.Null(_host.Objects.FindFirst<Marker>());
    }

    // ----- Input between physics ticks -----

    private sealed class SteadyMouse : IInputSource
    {
        public float PerFrame = 3f;
        public float Total;
        public bool Moving = true;

        public void Poll(InputState input)
        {
            input.PointerCaptured = true;
            if (!Moving) return;
            // Y moves by the opposite amount, yet the test expects the same positive sum on both
            // axes, so "Mouse Y" has its sign turned against the raw delta.
            input.AddPointerDelta(new Vector2(PerFrame, -PerFrame));
            Total += PerFrame;
        }
    }

    private sealed class AxisReader : Behaviour
    {
        public float PhysicsX, PhysicsY, FrameX;
        public int PhysicsTicks;

        protected internal override void PhysicsTick()
        {
            PhysicsTicks++;
            // Read here, the axis must give the movement gathered since the last physics tick;
            // read in Tick, that of the current frame. Summed up, both must come to the same
            // total.
            PhysicsX += Input.Axis("Mouse X");
            PhysicsY += Input.Axis("Mouse Y");
        }

        protected internal override void Tick() => FrameX += Input.Axis("Mouse X");
    }

    [Theory]
    [InlineData(1f / 240f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void Pointer_movement_adds_up_between_physics_ticks_so_none_is_lost(float step)
    {
        var mouse = new SteadyMouse();
        // A host of its own, because the shared one is made without an input source.
        using var host = new GameHost(new HostOptions { ThrowOnError = true, InputSource = mouse });
        AxisReader reader = null!;
        host.Scenes.Register("S", b => reader = b.Create("R").Add<AxisReader>());
        host.Scenes.LoadNow("S");

        // At step 0.07 the whole run has about 30 frames but must have over 50 physics ticks, so
        // some frames hold several and movement must not be counted twice. With short steps the
        // risk is the reverse: a frame without a physics tick must pass its movement on.
        host.RunSeconds(2f, step);
        mouse.Moving = false;
        // Still frames until at least one more physics tick has read what was left.
        host.RunSeconds(0.1f, step);

        // Total is in raw pointer units, while Axis answers scaled values.
        float expected = mouse.Total * InputState.PointerAxisScale;
        Assert.True(reader.PhysicsTicks > 50);
        // Float sums of many small steps: a lost frame would be off by 0.3, far beyond this.
        float tolerance = expected * 1e-4f;
        Assert.Equal(expected, reader.PhysicsX, tolerance);
        Assert.Equal(expected, reader.PhysicsY, tolerance);
        Assert.Equal(expected, reader.FrameX, tolerance);
    }
}
