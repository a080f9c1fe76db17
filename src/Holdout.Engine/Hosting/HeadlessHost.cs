using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Engine.Hosting;

/// <summary>Runs the loop with no window at a fixed frame time, as fast as the machine goes.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(World world, float frameTime = DefaultFrameTime, IInputSource? input = null)
    {
        World = world;
        FrameTime = frameTime;
        Input = input;
    }

    public World World { get; }
    public float FrameTime { get; set; }


    /// <summary>The source the frames read their input from: a script, the bot, a replay; none holds nothing.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>One frame with nothing drawn between the world's update and the end of the frame.</summary>
    public void Frame()
    {
        World.Update(FrameTime, Input);
        World.EndFrame();
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or the game asked to quit.</summary>
    public int Run(int frames)
    {
        var ran = 0;
        while (ran < frames && !World.QuitRequested)
        {
            Frame();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until game time has advanced by at least the given seconds.</summary>
    public int RunSeconds(float seconds) => Run((int)Math.Ceiling(seconds / FrameTime - 1e-6));
}
