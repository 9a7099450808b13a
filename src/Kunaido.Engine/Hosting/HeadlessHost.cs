namespace Kunaido.Engine.Hosting;

/// <summary>
/// Runs a world frame by frame on the deterministic clock with no window: the same frame the desktop
/// runs (input, step, draw list) with a renderer that draws nothing. Tests, replays and checks use it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly RenderPass renderPass = new();
    private int scriptOrigin = 1;

    public HeadlessHost(World? world = null, IRenderer? renderer = null)
    {
        World = world ?? new World(new DeterministicClock());
        Renderer = renderer ?? new NullRenderer();
    }

    public World World { get; }
    public IRenderer Renderer { get; }
    public InputScript? Script { get; private set; }

    /// <summary>
    /// After each frame, throw <see cref="LoggedErrorException"/> when an error was logged that the log was
    /// not told to expect. On for tests and checks; a run that must go on and report (the game's own
    /// headless mode) turns it off.
    /// </summary>
    public bool StrictErrors { get; set; } = true;

    /// <summary>The frame count of the next frame to run.</summary>
    public int NextFrame => World.Time.frameCount + 1;

    /// <summary>Plays the script with its frame 0 on world frame <paramref name="originFrame"/> (default: the next frame).</summary>
    public void Play(InputScript script, int? originFrame = null)
    {
        Script = script;
        script.Rewind();
        scriptOrigin = originFrame ?? NextFrame;
    }

    /// <summary>Makes the script's frame 0 the next frame (a level has just opened).</summary>
    public void RestartScriptClock() => scriptOrigin = NextFrame;

    /// <summary>The script frame the next world frame corresponds to.</summary>
    public int ScriptFrame => NextFrame - scriptOrigin;

    /// <summary>When set, every frame's CPU times are kept here.</summary>
    public FrameTimes? Times { get; set; }

    /// <summary>When set, a frame that loaded a scene ends its logic with a full collection.</summary>
    public HeapSettle? Settle { get; set; }

    public void Step()
    {
        var times = Times;
        times?.BeginFrame();
        Script?.Apply(World, ScriptFrame);
        times?.BeginLogic();
        World.Step();
        Settle?.AfterLogic();
        times?.EndLogic();
        var list = renderPass.Build(World);
        times?.EndDrawList();
        Renderer.Render(list);
        times?.EndRender();
        times?.EndFrame(World.Time.frameCount);
        if (StrictErrors) World.Log.ThrowIfUnexpected();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Press(Vector2 point, CoordinateSpace space = CoordinateSpace.World) =>
        World.Input.SetPointer(true, InputScript.ToPixels(World, space, point));

    public void Release(Vector2 point, CoordinateSpace space = CoordinateSpace.World) =>
        World.Input.SetPointer(false, InputScript.ToPixels(World, space, point));

    public DrawList LastDrawList => renderPass.List;
}
