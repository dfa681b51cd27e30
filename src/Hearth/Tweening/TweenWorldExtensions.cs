namespace Hearth.Tweening;

public static class TweenWorldExtensions
{
    /// <summary>The world's <see cref="TweenSystem"/>, created on first use.</summary>
    public static TweenSystem Tweens(this World world) => TweenSystem.Of(world);
}
