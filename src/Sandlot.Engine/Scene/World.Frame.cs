namespace Sandlot.Engine.Scene;

/// <summary>
/// One frame, in this order:
/// <list type="number">
/// <item>input: devices and scripted input land in the input layer, and the UI handles the pointer (the systems' input stage);</item>
/// <item>network: received messages are dispatched (the dispatch stage);</item>
/// <item>components that began running before this frame get their first-active callback;</item>
/// <item>physics: as many fixed steps as the accumulated time allows, each running the step callbacks,
/// then the physics engine, then trigger and collision reports (the fixed-step stages); a button press is seen by the first step
/// that runs after it, even when that step falls in a later frame;</item>
/// <item>frame callbacks, then timed routines that are due, then after-frame callbacks;</item>
/// <item>network: state streams are written and outgoing messages flushed (the flush stage);</item>
/// <item>objects whose destruction is due are removed, then a requested scene is loaded, then spare copies of reusable templates are topped up.</item>
/// </list>
/// </summary>
public sealed partial class World
{
    private static readonly Action<Component> s_physicsStep = static c => c.OnPhysicsStep();
    private static readonly Action<Component> s_frame = static c => c.OnFrame();
    private static readonly Action<Component> s_afterFrame = static c => c.OnAfterFrame();
    private static readonly Action<Component> s_gui = static c => c.OnGui();

    /// <summary>When set, each frame adds what each of its stages allocated on this thread.</summary>
    public FrameAllocations? Allocations { get; set; }

    /// <summary>True while the input phase of a frame runs; button presses made later land in the next frame.</summary>
    public bool InInputPhase { get; private set; }

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        using var scope = Enter();
        var probe = Allocations;
        probe?.Begin();
        Time.BeginFrame(deltaTime);

        InInputPhase = true;
        Input.BeginFrame(Time.FrameCount, Time.UnscaledTime);
        RunInputStage();
        Input.EndInputPhase();
        InInputPhase = false;
        probe?.End(0);

        RunDispatchStage();
        probe?.End(1);

        StartPending();
        probe?.End(2);

        var steps = Time.TakeSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.BeginStep();
            Input.BeginPhysicsStep();
            try
            {
                _physicsList.Walk(this, s_physicsStep);
                RunFixedStepStage(Time.FixedDeltaTime);
            }
            finally
            {
                Input.EndPhysicsStep();
                Time.EndStep();
            }
        }

        probe?.End(3);
        _frameList.Walk(this, s_frame);
        probe?.End(4);
        Routines.Run();
        probe?.End(5);
        _afterFrameList.Walk(this, s_afterFrame);
        probe?.End(6);

        RunFlushStage();
        probe?.End(7);

        ProcessDestroys();
        ProcessSceneLoad();
        TopUpSpares();
        probe?.End(8);
    }

    /// <summary>Runs every GUI callback, collecting this frame's immediate-mode commands in <see cref="Gui"/>.</summary>
    public void RunGuiPass()
    {
        using var scope = Enter();
        Gui.Begin();
        _guiList.Walk(this, s_gui);
    }
}
