using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("BusDash.Tests.Support.LongRunningFirst", "BusDash.Tests")]

namespace BusDash.Tests.Support;

/// <summary>
/// A test class whose tests take long in all (whole races driven, many launches with the service). A class's
/// tests run one after another and classes beside each other, so such a class started late is still running
/// long after the others have finished; these are started first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongRunningAttribute : Attribute;

/// <summary>Starts the collections of <see cref="LongRunningAttribute"/> classes first, the others after them in the order they came.</summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    /// <summary>The name xunit gives the collection of a class that names none.</summary>
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => IsLongRunning(c) ? 0 : 1);

    private static bool IsLongRunning(ITestCollection collection) =>
        collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)
        && typeof(LongRunningFirst).Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]) is Type type
        && type.GetCustomAttribute<LongRunningAttribute>() is not null;
}
