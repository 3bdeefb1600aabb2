using Hookline.Engine.Audio;
using Hookline.Engine.Core;
using Hookline.Game.Input;
using Hookline.Game.Rope;
using Hookline.Game.Sound;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Sound;

/// <summary>
/// A short attempt on the code-built run: the character on a first piece, a gap, a second piece with
/// two of the shipped coins a step apart and the shipped fall zone past its end, the joystick, the
/// aim and throw controller with the real hook, the sound listener, and a player of the game's real
/// bank into a sink that notes frames. Disposing it tears the scene down with every subscription.
/// </summary>
public sealed class AttemptScene : IDisposable
{
    public static readonly SoundBank Bank = GameSounds.RenderBank();

    public AttemptScene(bool mutedForLaunch = false)
    {
        Template particles = HookTemplates.Particles();
        Template hook = HookTemplates.Normal(particles);
        Player = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, p) =>
        {
            PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 4f));
            PlayerScene.Ground(s, "Ground 1", new Vec3(0f, -0.5f, 12f), new Vec3(3f, 1f, 10f));
            s.CreateObject("Stick").AddComponent<JoyStick>().Enabled = true;
            Aim2 aim = s.CreateObject("Aim").AddComponent<Aim2>();
            aim._ropePrefab = hook;
            LevelContent.Place(s, "level/coin", new Vec3(0f, 1f, 14f));
            LevelContent.Place(s, "level/coin", new Vec3(0f, 1f, 15f));
            LevelContent.Place(s, "level/fall-zone", new Vec3(0f, -3f, 19f)).Transform.LocalScale = new Vec3(6f, 4f, 3f);
            Listener = s.CreateObject("Sound").AddComponent<SoundListener>();
        });
        Sink = StampedSink.For(Player.Runtime);
        Player.Runtime.Audio = new SoundPlayer(Bank, Sink, mutedForLaunch);
    }

    public PlayerScene Player { get; }

    public StampedSink Sink { get; }

    public SoundListener Listener { get; private set; } = null!;

    public Runtime Runtime => Player.Runtime;

    /// <summary>A start, as the start screen makes it: the start channel, then the run.</summary>
    public void Start()
    {
        ChannelRaise.Raise(typeof(MainCanvas), "StartGameplay");
        Player.StartRun();
    }

    /// <summary>Aims a little down from a press at the lower middle of the screen and lets go.</summary>
    public void AimAndThrow()
    {
        Player.Script.Press(new Vec2(270, 600));
        Player.Frame();
        Player.Script.MoveTo(new Vec2(270, 570));
        Player.Frames(5);
        Player.Script.Release();
        Player.Frame();
    }

    /// <summary>Reloads the scene, as the restart button does.</summary>
    public void Restart()
    {
        Runtime.LoadScene(PlayerScene.SceneName);
        Player.Frame();
    }

    public void Dispose() => Player.Dispose();
}
