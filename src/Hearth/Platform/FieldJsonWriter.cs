using System.Linq.Expressions;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hearth.Platform;

/// <summary>
/// Writes a plain data tree as <see cref="JsonFields"/> does (public instance fields in declaration
/// order, base type first; floats that are not finite as "NaN", "Infinity", "-Infinity"), byte for
/// byte, but without the serializer's per-call bookkeeping: once built, a write allocates nothing.
/// Meant for a tree that is written often, such as a save written every second. Only trees of
/// classes whose fields are bool, int, long, float, double, string, arrays and lists of those, or
/// such classes, are taken; <see cref="For"/> is null for anything else, and the caller uses the
/// serializer.
/// </summary>
public static class FieldJsonWriter<T>
{
    private static readonly Lazy<Action<Utf8JsonWriter, T>?> Built = new(() => FieldJsonWriterBuilder.Build<T>(JsonFields.Options.Encoder));

    /// <summary>The writer for <typeparamref name="T"/>, or null when its tree has something this writer does not take.</summary>
    public static Action<Utf8JsonWriter, T>? For => Built.Value;
}

internal static class FieldJsonWriterBuilder
{
    private static readonly JsonEncodedText NaN = JsonEncodedText.Encode("NaN");
    private static readonly JsonEncodedText PositiveInfinity = JsonEncodedText.Encode("Infinity");
    private static readonly JsonEncodedText NegativeInfinity = JsonEncodedText.Encode("-Infinity");

    public static Action<Utf8JsonWriter, T>? Build<T>(JavaScriptEncoder? encoder)
    {
        try
        {
            var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
            var value = Expression.Parameter(typeof(T), "value");
            var body = Value(typeof(T), writer, value, encoder, new HashSet<Type>());
            return Expression.Lambda<Action<Utf8JsonWriter, T>>(body, writer, value).Compile();
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    // { "field": value, ... } for a non-null object; the caller writes null for a null one.
    private static Expression ObjectBody(Type type, ParameterExpression writer, Expression value, JavaScriptEncoder? encoder, HashSet<Type> open)
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface || !type.IsClass || type.IsGenericType)
            throw new NotSupportedException(type.Name);
        if (!open.Add(type)) throw new NotSupportedException($"{type.Name} contains itself.");
        var steps = new List<Expression> { Call(writer, nameof(Utf8JsonWriter.WriteStartObject)) };
        foreach (var field in FieldsInOrder(type))
        {
            var name = JsonEncodedText.Encode(field.Name, encoder);
            steps.Add(Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), [typeof(JsonEncodedText)])!, Expression.Constant(name)));
            steps.Add(Value(field.FieldType, writer, Expression.Field(value, field), encoder, open));
        }
        steps.Add(Call(writer, nameof(Utf8JsonWriter.WriteEndObject)));
        open.Remove(type);
        return Expression.Block(steps);
    }

    private static Expression Value(Type type, ParameterExpression writer, Expression value, JavaScriptEncoder? encoder, HashSet<Type> open)
    {
        if (type == typeof(bool)) return Expression.Call(writer, nameof(Utf8JsonWriter.WriteBooleanValue), null, value);
        if (type == typeof(int) || type == typeof(long) || type == typeof(double)) return Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [type])!, value);
        if (type == typeof(float)) return Expression.Call(typeof(FieldJsonWriterBuilder).GetMethod(nameof(WriteFloat), BindingFlags.NonPublic | BindingFlags.Static)!, writer, value);
        if (type == typeof(string)) return Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteStringValue), [typeof(string)])!, value);
        if (type.IsArray && type.GetArrayRank() == 1)
            return Sequence(type.GetElementType()!, writer, value, Expression.ArrayLength, (v, i) => Expression.ArrayIndex(v, i), encoder, open);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Sequence(type.GetGenericArguments()[0], writer, value, v => Expression.Property(v, nameof(List<int>.Count)), (v, i) => Expression.Property(v, "Item", i), encoder, open);
        var obj = Expression.Variable(type, "obj");
        return Expression.Block([obj], Expression.Assign(obj, value), NullOr(writer, obj, ObjectBody(type, writer, obj, encoder, open)));
    }

    // [ item, ... ] walked by index, so no enumerator is made.
    private static Expression Sequence(Type element, ParameterExpression writer, Expression value, Func<Expression, Expression> count,
        Func<Expression, Expression, Expression> item, JavaScriptEncoder? encoder, HashSet<Type> open)
    {
        var list = Expression.Variable(value.Type, "list");
        var i = Expression.Variable(typeof(int), "i");
        var end = Expression.Label("end");
        var loop = Expression.Loop(
            Expression.IfThenElse(
                Expression.LessThan(i, count(list)),
                Expression.Block(Value(element, writer, item(list, i), encoder, open), Expression.PreIncrementAssign(i)),
                Expression.Break(end)),
            end);
        var body = Expression.Block(Call(writer, nameof(Utf8JsonWriter.WriteStartArray)), Expression.Assign(i, Expression.Constant(0)), loop,
            Call(writer, nameof(Utf8JsonWriter.WriteEndArray)));
        return Expression.Block([list, i], Expression.Assign(list, value), NullOr(writer, list, body));
    }

    private static Expression NullOr(ParameterExpression writer, Expression value, Expression whenSet) =>
        Expression.IfThenElse(Expression.ReferenceEqual(value, Expression.Constant(null, value.Type)), Call(writer, nameof(Utf8JsonWriter.WriteNullValue)), whenSet);

    private static MethodCallExpression Call(ParameterExpression writer, string method) =>
        Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(method, Type.EmptyTypes)!);

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity);
    }

    /// <summary>The fields <see cref="JsonFields"/> writes, in its order; anything it would treat specially is refused.</summary>
    private static List<FieldInfo> FieldsInOrder(Type type)
    {
        if (type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Any(p => p.GetCustomAttributes(typeof(JsonAttribute), true).Length > 0)
            || type.GetCustomAttributes(typeof(JsonAttribute), true).Length > 0)
            throw new NotSupportedException($"{type.Name} has serializer attributes.");
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).ToList();
        if (fields.Any(f => f.GetCustomAttributes(typeof(JsonAttribute), true).Length > 0))
            throw new NotSupportedException($"{type.Name} has serializer attributes.");
        fields.Sort(static (a, b) =>
        {
            var depth = Depth(a.DeclaringType).CompareTo(Depth(b.DeclaringType));
            return depth != 0 ? depth : a.MetadataToken.CompareTo(b.MetadataToken);
        });
        return fields;
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
