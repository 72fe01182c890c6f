/*
 * Compares two ways of building arrays, lists and dictionaries from value plans:
 * CollectionMaker<T>, closed over the element type at run time, and ReflectedCollectionMaker,
 * which is given the type as a value. Each test feeds both the same plans and expects the same
 * collection types and contents, or a refusal from both.
 */
using Riftball.Engine.Content;

namespace Riftball.Engine.Tests.Content;

/// <summary>
/// The native build fills content's collections through their non-generic interfaces; what it makes
/// must be what the generic maker of the managed build makes, value types included.
/// </summary>
public class CollectionMakerTests
{
    /// <summary>
    /// The rows cover value types, a tuple, a null among strings, nested arrays and an empty
    /// collection, where the element type can come only from the Type argument.
    /// </summary>
    public static TheoryData<Type, object?[]> Elements => new()
    {
        { typeof(int), new object?[] { 3, -1, 0 } },
        { typeof(float), new object?[] { 0.5f, float.MaxValue } },
        { typeof(Vector2), new object?[] { new Vector2(1, 2), Vector2.Zero, new Vector2(-3.5f, 8) } },
        { typeof((float, Color)), new object?[] { (0.25f, new Color(1, 0, 0, 1)), (1f, new Color(0, 0, 1, 0.5f)) } },
        { typeof(string), new object?[] { "a", null, "" } },
        { typeof(int[]), new object?[] { new[] { 1, 2 }, Array.Empty<int>() } },
        { typeof(Vector2), Array.Empty<object?>() },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void The_reflected_maker_makes_what_the_generic_one_makes(Type element, object?[] values)
    {
        var generic = (CollectionMaker)Activator.CreateInstance(typeof(CollectionMaker<>).MakeGenericType(element))!;
        var reflected = new ReflectedCollectionMaker(element);
        // ConstantPlan yields the value it was given, so the makers' own work is the only thing
        // that can differ. That is also why the context can be built with a null first argument.
        var items = values.Select(v => (ValuePlan)new ConstantPlan(v)).ToArray();
        var entries = items.Select((p, i) => ($"key{i}", p)).ToArray();
        var context = new BuildContext(null!, 0);

        foreach (var (expected, actual) in new[]
                 {
                     (generic.MakeArray(items, context), reflected.MakeArray(items, context)),
                     (generic.MakeList(items, context), reflected.MakeList(items, context)),
                     (generic.MakeDictionary(entries, context), reflected.MakeDictionary(entries, context)),
                 })
        {
            // Comparing contents as plain sequences would let an array match a list, so the exact
            // types are compared first.
            Assert.Equal(expected.GetType(), actual.GetType());
            Assert.Equal((System.Collections.IEnumerable)expected, (System.Collections.IEnumerable)actual);
        }
        // Keys are compared as the content wrote them, case and all.
        if (values.Length > 0)
        {
            var made = (System.Collections.IDictionary)reflected.MakeDictionary(entries, context);
            Assert.True(made.Contains("key0"));
            Assert.False(made.Contains("KEY0"));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_refused_as_the_generic_maker_refuses_it()
    {
        var items = new ValuePlan[] { new ConstantPlan("not a number") };
        var context = new BuildContext(null!, 0);
        // Only a failure is required, not the same exception type, since the two makers may detect
        // the bad cast in different ways.
        Assert.ThrowsAny<Exception>(() => new CollectionMaker<int>().MakeArray(items, context));
        Assert.ThrowsAny<Exception>(() => new ReflectedCollectionMaker(typeof(int)).MakeArray(items, context));
        Assert.ThrowsAny<Exception>(() => new ReflectedCollectionMaker(typeof(int)).MakeList(items, context));
    }
}
