using System.Numerics;
using Core;
using DataModels;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Timing;

namespace Movement;

/// <summary>Reads the joystick once per physics step and feeds the animation controller its speed and carry flag.</summary>
public sealed class InputProvider : IInputProvider
{
    /// <summary>How fast the animation speed follows the stick, per second of physics time.</summary>
    public const float VelocitySmoothing = 20f;

    private static readonly int _velocityHash = Animator.StringToHash("Velocity");
    private static readonly int _isCarryHash = Animator.StringToHash("isCarry");

    private readonly Joystick _joystick;
    private readonly Animator _animator;
    private readonly GameTime _time;
    private float _velocity;

    public InputProvider(Joystick joystick, Animator animator, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(joystick);
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(time);
        _joystick = joystick;
        _animator = animator;
        _time = time;
    }

    /// <summary>The smoothed stick strength, 0..1, as last given to the controller.</summary>
    public float Velocity => _velocity;

    public Vector3 GetInputDirection()
    {
        var h = _joystick.Horizontal;
        var v = _joystick.Vertical;
        RefreshCarry();
        var t = Math.Clamp(_time.FixedDeltaTime * VelocitySmoothing, 0f, 1f);
        _velocity += (MathF.Sqrt(h * h + v * v) - _velocity) * t;
        _velocity = Math.Clamp(_velocity, 0f, 1f);
        _animator.SetFloat(_velocityHash, _velocity);
        return new Vector3(h, 0, v);
    }

    /// <summary>The stack sets only Idle and CarryIdle; the moving poses keep whatever was shown last.</summary>
    private void RefreshCarry()
    {
        switch (GameManager.Instance.AnimationState)
        {
            case AnimationStates.CarryIdle:
                _animator.SetBool(_isCarryHash, true);
                break;
            case AnimationStates.Idle:
                _animator.SetBool(_isCarryHash, false);
                break;
        }
    }
}
