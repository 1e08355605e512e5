namespace Toqn.Vm.Values;

/// <summary>A script class, or the shape of a program's static object. Field slots are fixed when the
/// class is made (base fields first), so a field's index is the same in every derived class.</summary>
internal sealed class ScriptClass
{
    public ScriptClass(string name, ScriptClass? super, IEnumerable<string> ownFields, ScriptProgram program)
    {
        Name = name;
        Super = super;
        Program = program;
        var fields = new List<string>(super?.FieldNames ?? []);
        foreach (var f in ownFields) if (!fields.Contains(f)) fields.Add(f);
        FieldNames = fields.ToArray();
        for (int i = 0; i < FieldNames.Length; i++) FieldIndex[FieldNames[i]] = i;
        HasInitializers = super?.HasInitializers ?? false;
        if (super is not null)
        {
            foreach (var kv in super.Methods) Methods[kv.Key] = kv.Value;
            foreach (var kv in super.Statics) Statics[kv.Key] = kv.Value;
        }
    }

    public string Name { get; }
    public ScriptClass? Super { get; }
    public ScriptProgram Program { get; }
    public string[] FieldNames { get; }
    public Dictionary<string, int> FieldIndex { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Value> Methods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Value> Statics { get; } = new(StringComparer.Ordinal);
    /// <summary>Field initialisers of this class only; instantiation runs the chain base first.</summary>
    public Closure? Initializer { get; private set; }
    /// <summary>The shape of a program's static object rather than a declared class.</summary>
    public bool IsProgramShape;
    /// <summary>Per field slot, the value a new instance starts with (constant initialisers); empty when all nil.</summary>
    public Value[] FieldDefaults = [];
    /// <summary>Set when the host bound this class to a value-struct kind: calling the class makes that
    /// struct, and its methods apply to structs of that kind.</summary>
    public StructKind? BoundStruct;
    /// <summary>The 'new' method of this class or the nearest base that has one.</summary>
    public Closure? Constructor;

    public bool IsSubclassOf(ScriptClass other)
    {
        for (var c = this; c is not null; c = c.Super) if (ReferenceEquals(c, other)) return true;
        return false;
    }

    /// <summary>Whether this class or a base has field initialisers (a base is complete before any class
    /// derives from it, so the base's answer is final).</summary>
    public bool HasInitializers { get; private set; }

    public void SetInitializer(Closure initializer)
    {
        Initializer = initializer;
        HasInitializers = true;
    }
}
