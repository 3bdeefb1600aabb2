using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Rope;

namespace Hookline.Game.Level;

/// <summary>
/// A finish target with its coin multiplier. The final hook striking it records the multiplier; the
/// character striking it finishes the level. Any contact stops the swing of the target set.
/// </summary>
public sealed partial class Target
{
    [SceneField]
    public float multiplerAmount;

    [SceneField]
    public float textMultipler;

    private bool _toldNoAnimator;

    // Made once: the final hook's strike is a frame of play, which builds no strings.
    private string _multiplierLine = "";

    protected override void OnCreate() => _multiplierLine = " : " + Object.Name;

    protected override void OnContactBegin(in Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (other.GetComponent<HookFinal>() is not null)
        {
            RecordMultiplier();
        }

        StopTargetSet();
        if (LevelTags.IsPlayer(other))
        {
            RaiseFinishCollision();
        }
    }

    private void RecordMultiplier()
    {
        Log(multiplerAmount, _multiplierLine);
        Runtime.Settings.SetFloat(KEYS.MULT, multiplerAmount);
        Runtime.Settings.SetFloat(KEYS.STRING_MULT, textMultipler);
    }

    private void StopTargetSet()
    {
        if (Object.Parent?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        else if (!_toldNoAnimator)
        {
            // The target still counts; only the swing it should stop is missing from the scene.
            _toldNoAnimator = true;
            Log($"target '{Object.Name}' has no animator on its parent to stop");
        }
    }
}
