/*
 * Checks the host's and the resource module's map classes side by side. A typed Get hands back a
 * nested dictionary as the module's own class, and a derived map shows which writes reach an
 * overridden Set.
 */
namespace Kiln.Util.Tests.Copies;

/// <summary>Each module's map reads a nested map back as its own class.</summary>
public sealed class DbaseCopyTests
{
    [Fact]
    public void Host_map_wraps_nested_maps_as_host_maps()
    {
        var db = new Dbase("inner", new Dictionary<string, object?> { ["n"] = 1 }, "f", 2);
        Dbase inner = db.Get<Dbase>("inner");
        Assert.Equal(1, inner.Get<int>("n"));
        Assert.Equal(2f, db.Get<float>("f"));
        Assert.Equal(2, new Dbase(db).Count);
        Assert.Throws<InvalidCastException>(() => db.Get<PRYMResource.Runtime.Dbase>("inner"));
    }

    [Fact]
    public void Resource_map_wraps_nested_maps_as_resource_maps()
    {
        // The list is read as key and value pairs, so the trailing "odd" has no value and is
        // dropped.
        var db = new PRYMResource.Runtime.Dbase(new List<object?> { "inner", new Dictionary<string, object?>(), "odd" });
        Assert.IsType<PRYMResource.Runtime.Dbase>(db.Get<PRYMResource.Runtime.Dbase>("inner"));
        Assert.Equal(["inner"], db.Keys);
        Dictionary<string, object?> map = db;
        Assert.Same(db.Data, map);
    }

    [Fact]
    public void A_derived_map_sees_the_writes_of_constructors_and_indexers_only()
    {
        var copy = new CountingDbase(new Dictionary<string, object?> { ["a"] = 1 });
        copy["b"] = 2;
        copy.Set("c", 3);
        copy.Add("d", 4);
        // An int argument binds Set to the typed overload, which, like Add, does not call the
        // override.
        Assert.Equal(["a", "b"], copy.Seen);
    }

    private sealed class CountingDbase(IDictionary<string, object?> db) : Dbase(db)
    {
        /// <summary>
        /// Initialisers run before the base constructor, so this list exists when that constructor
        /// calls Set.
        /// </summary>
        public List<string> Seen { get; } = [];

        public override void Set(string key, object? value)
        {
            Seen.Add(key);
            base.Set(key, value);
        }
    }
}
