/*
 * Records the static events of PersMover as a list of names, so a test can check both which were
 * raised and their order. The constructor subscribes one handler per event, each adding its name
 * to a shared list; Count and Heard look at that list, and Take empties it. Being static, the
 * events would keep an undisposed tap alive and recording into later tests.
 */
using Hookline.Game.Player;

namespace Hookline.Game.Tests.Support;

/// <summary>Hears every raised channel of the mover and writes its name, in order. Dispose it to
/// unsubscribe.</summary>
public sealed class PersMoverTap : IDisposable
{
    private readonly List<string> _heard = [];
    /// <summary>
    /// Each handler is kept in a field because removal needs an equal delegate; a second lambda
    /// with the same body would not match, and the subscription would stay.
    /// </summary>
    private readonly Action _ragDollOff;
    private readonly Action _destroyRope;
    private readonly Action _leftRotate;
    private readonly Action _rightRotate;
    private readonly Action _noRotate;
    private readonly Action _joyStickOn;
    private readonly Action _joyStickOff;
    private readonly Action _windShow;
    private readonly Action _isRun;
    private readonly Action _isFall;

    public PersMoverTap()
    {
        _ragDollOff = () => _heard.Add("RagDollOff");
        _destroyRope = () => _heard.Add("DestroyRope");
        _leftRotate = () => _heard.Add("LeftRotate");
        _rightRotate = () => _heard.Add("RightRotate");
        _noRotate = () => _heard.Add("NoRotate");
        _joyStickOn = () => _heard.Add("JoyStickOn");
        _joyStickOff = () => _heard.Add("JoyStickOff");
        _windShow = () => _heard.Add("WindShow");
        _isRun = () => _heard.Add("IsRun");
        _isFall = () => _heard.Add("IsFall");
        PersMover.RagDollOff += _ragDollOff;
        PersMover.DestroyRope += _destroyRope;
        PersMover.LeftRotate += _leftRotate;
        PersMover.RightRotate += _rightRotate;
        PersMover.NoRotate += _noRotate;
        PersMover.JoyStickOn += _joyStickOn;
        PersMover.JoyStickOff += _joyStickOff;
        PersMover.WindShow += _windShow;
        PersMover.IsRun += _isRun;
        PersMover.IsFall += _isFall;
    }

    /// <summary>
    /// A live view, not a copy: it grows with each raise and is emptied by Take.
    /// </summary>
    public IReadOnlyList<string> Heard => _heard;

    /// <summary>How many times the channel was heard since the last <see cref="Take"/>.</summary>
    public int Count(string channel)
    {
        int count = 0;
        foreach (string name in _heard)
        {
            if (name == channel)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>What was heard since the last call.</summary>
    public string[] Take()
    {
        // Copied before the clear, so the returned array keeps its entries.
        string[] heard = [.. _heard];
        _heard.Clear();
        return heard;
    }

    public void Dispose()
    {
        PersMover.RagDollOff -= _ragDollOff;
        PersMover.DestroyRope -= _destroyRope;
        PersMover.LeftRotate -= _leftRotate;
        PersMover.RightRotate -= _rightRotate;
        PersMover.NoRotate -= _noRotate;
        PersMover.JoyStickOn -= _joyStickOn;
        PersMover.JoyStickOff -= _joyStickOff;
        PersMover.WindShow -= _windShow;
        PersMover.IsRun -= _isRun;
        PersMover.IsFall -= _isFall;
    }
}
