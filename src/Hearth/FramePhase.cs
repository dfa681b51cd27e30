namespace Hearth;

/// <summary>Where an engine system runs in the frame loop.</summary>
public enum FramePhase
{
    /// <summary>After the clocks advance: poll devices.</summary>
    Input,
    /// <summary>Once per fixed step, after FixedUpdate: physics and trigger events.</summary>
    FixedStep,
    /// <summary>After routines and async continuations.</summary>
    Tweens,
    /// <summary>After tweens: navigation agents.</summary>
    Navigation,
    /// <summary>After LateUpdate: the camera brain.</summary>
    Camera,
    /// <summary>Drawing the frame.</summary>
    Draw,
}

/// <summary>An engine subsystem stepped by the frame loop.</summary>
public interface IFrameSystem
{
    void Run(World world, float deltaTime);
}
