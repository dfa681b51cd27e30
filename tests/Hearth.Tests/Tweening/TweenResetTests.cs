/*
 * Uses reflection to check that ResetForReuse returns every assignable TweenCore field, apart from
 * those the pool manages, to the value of a new instance. One tween is left untouched, the other
 * has each field changed through Other, is reset, and is then compared with the first. A field
 * added later is picked up without editing the test, unless its type is new to Other.
 */
using System.Numerics;
using System.Reflection;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class TweenResetTests
{
    // Set by the pool itself on every rent and recycle, not by the reset.
    private static readonly HashSet<string> PoolFields = ["System", "Version", "State", "Kind", "CreatedFrame"];

    [Fact]
    public void A_reset_tween_matches_a_fresh_one_field_by_field()
    {
        using var tw = new TestWorld();
        var system = tw.World.Tweens();
        var owner = tw.World.CreateObject("owner");
        var fresh = new TweenCore(system);
        var used = new TweenCore(system);
        // Readonly fields are left out since a reset cannot reassign them; the Children list is
        // filled and checked by hand instead.
        var fields = typeof(TweenCore).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !PoolFields.Contains(f.Name)).ToList();
        // An empty list would let every loop below pass without testing anything.
        Assert.NotEmpty(fields);

        // Every field a used tween may have left behind gets a value other than the fresh one.
        foreach (var f in fields) f.SetValue(used, Other(f.FieldType, f.GetValue(fresh), owner));
        used.Children.Add(new TweenCore(system));
        // Proves that each field really was changed; one that still matched would pass the final
        // check even if the reset forgot it.
        foreach (var f in fields) Assert.NotEqual(f.GetValue(fresh), f.GetValue(used));

        used.ResetForReuse();

        foreach (var f in fields) Assert.True(Equals(f.GetValue(fresh), f.GetValue(used)), $"{f.Name} is not reset: {f.GetValue(used)} against {f.GetValue(fresh)}");
        Assert.Empty(used.Children);
    }

    /// <summary>
    /// Returns a value of the given type that differs from the fresh one. Types not listed end in
    /// the exception, so a new kind of field fails the test until it is given a value here.
    /// </summary>
    private static object? Other(Type type, object? fresh, SceneObject owner)
    {
        if (type == typeof(int)) return (int)fresh! + 7;
        if (type == typeof(uint)) return (uint)fresh! + 7u;
        // Adding to NaN gives NaN again, which Equals treats as equal, so that case needs a plain
        // number.
        if (type == typeof(float)) return float.IsNaN((float)fresh!) ? 1.5f : (float)fresh! + 1.5f;
        if (type == typeof(double)) return (double)fresh! + 2.5;
        if (type == typeof(bool)) return !(bool)fresh!;
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // An enum with no second value falls through to the exception at the end.
            foreach (var v in values) if (!Equals(v, fresh)) return v;
        }
        if (type == typeof(Vector4)) return (Vector4)fresh! + Vector4.One;
        if (type == typeof(Quaternion)) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        if (type == typeof(Transform)) return owner.Transform;
        if (type == typeof(SceneObject)) return owner;
        if (type == typeof(Behaviour)) return owner.AddComponent<Dummy>();
        if (type == typeof(TweenCore)) return new TweenCore(owner.World.Tweens());
        if (type == typeof(TaskCompletionSource)) return new TaskCompletionSource();
        if (type == typeof(Action) || type == typeof(Delegate)) return new Action(() => { });
        if (type == typeof(object)) return new object();
        throw new InvalidOperationException($"Give the test a value for a {type.Name} field.");
    }

    private sealed class Dummy : Behaviour;
}
