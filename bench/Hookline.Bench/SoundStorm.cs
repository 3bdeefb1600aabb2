using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Game.Sound;

namespace Hookline.Bench;

/// <summary>Keeps the sound listener busy: every frame a coin and, in turn, a throw, a take-off, a landing, a hook strike, a climb and a laser switched on or off.</summary>
public sealed class SoundStorm : Component
{
    private SoundListener? _listener;
    private int _frame;

    public LineRenderer? Laser { get; set; }

    protected override void OnFirstFrame() => _listener = Scene!.FindFirst<SoundListener>();

    protected override void OnFrame()
    {
        if (_listener is null)
        {
            return;
        }

        _frame++;
        _listener.CoinPickedUp(1);
        switch (_frame % 6)
        {
            case 0:
                _listener.Throw();
                break;
            case 1:
                _listener.TakeOff();
                break;
            case 2:
                _listener.Landing();
                break;
            case 3:
                _listener.HookStuck(Vec3.Zero);
                break;
            case 4:
                _listener.Climb(1f);
                break;
            default:
                if (Laser is not null)
                {
                    Laser.Enabled = !Laser.Enabled;
                }

                break;
        }
    }
}
