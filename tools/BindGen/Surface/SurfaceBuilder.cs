using System.Reflection;
using System.Runtime.CompilerServices;
using KilnEngine.Scripting;

namespace Kiln.BindGen.Surface;

/// <summary>
/// Which public members of a host type become script functions, under which names and in which order: the
/// type's own members, then the instance members of its unbound ancestors up to its registered base; names
/// the base side declares are reached through the base; obsolete, generic-only, operator and pointer members
/// are left out; constructor, fields, properties, methods, events, each in declaration order.
/// </summary>
public static class SurfaceBuilder
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <param name="type">The bound host type.</param>
    /// <param name="chain">The type and its unbound ancestors, nearest first.</param>
    /// <param name="baseType">The registered base's host type; its names (and its ancestors') are not bound again.</param>
    /// <param name="excluded">Script names left out by the class's row.</param>
    /// <param name="extensionClasses">Static classes whose extension methods accepting the type become its instance functions.</param>
    /// <param name="denied">Collects the script names the deny table leaves out, each with its reason.</param>
    public static List<Registration> Build(Type type, IReadOnlyList<Type> chain, Type? baseType, IReadOnlyCollection<string> excluded, IReadOnlyList<Type>? extensionClasses = null, IDictionary<string, string>? denied = null)
    {
        HashSet<string> hidden = BaseNames(baseType);
        var registrations = new List<Registration>();
        AddConstructor(type, registrations);
        var fields = new List<Registration>();
        var properties = new List<Registration>();
        var methods = new List<(string Name, List<Callable> Overloads)>();
        var events = new List<Registration>();
        foreach (Type contributor in chain)
        {
            bool own = contributor == type;
            foreach (MemberInfo member in contributor.GetMembers(Declared).OrderBy(m => m.MetadataToken))
            {
                if (!own && IsStatic(member))
                {
                    continue;
                }
                if (member.IsDefined(typeof(ObsoleteAttribute), false) || !IsIdentifier(member.Name))
                {
                    continue;
                }
                if (member is not EventInfo && hidden.Contains(member.Name))
                {
                    continue;
                }
                switch (member)
                {
                    case FieldInfo field when !field.IsSpecialName:
                        AddField(field, fields);
                        break;
                    case PropertyInfo property:
                        AddProperty(property, properties);
                        break;
                    case MethodInfo method when !method.IsSpecialName && Bindable(method) && !method.IsDefined(typeof(ExtensionAttribute), false):
                        AddOverload(method, methods);
                        break;
                    case EventInfo evt:
                        AddEvent(evt, events);
                        break;
                }
            }
        }
        registrations.AddRange(fields);
        registrations.AddRange(properties);
        registrations.AddRange(methods.Select(m => MethodRegistration(m.Name, m.Overloads)));
        registrations.AddRange(ExtensionMethods(type, extensionClasses ?? []));
        registrations.AddRange(events);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return Allowed(registrations, DenyTable.Default, denied ?? new Dictionary<string, string>())
            .Where(r => !excluded.Contains(r.ScriptName) && seen.Add(r.ScriptName)).ToList();
    }

    /// <summary>
    /// The registrations without what the deny table refuses: a denied overload is dropped, and a name left with
    /// nothing to call is recorded with its reason instead of bound.
    /// </summary>
    static IEnumerable<Registration> Allowed(List<Registration> registrations, DenyTable deny, IDictionary<string, string> denied)
    {
        foreach (Registration r in registrations)
        {
            if ((r.Field ?? (MemberInfo?)r.Event) is { } member)
            {
                if (deny.Reason(member) is { } reason)
                {
                    denied.TryAdd(r.ScriptName, reason);
                    continue;
                }
                yield return r;
                continue;
            }
            var reasons = r.Overloads.Select(o => deny.Reason(o.Property ?? (MemberInfo)o.Member)).ToList();
            if (reasons.All(why => why == null))
            {
                yield return r;
            }
            else if (reasons.Any(why => why == null))
            {
                yield return new Registration
                {
                    ScriptName = r.ScriptName,
                    Kind = r.Kind,
                    Form = r.Form,
                    Overloads = r.Overloads.Where((_, i) => reasons[i] == null).ToList(),
                };
            }
            else
            {
                denied.TryAdd(r.ScriptName, reasons[0]!);
            }
        }
    }

    /// <summary>
    /// The extension methods of the configured classes whose extended parameter accepts the type: declared as the
    /// type or an ancestor, or as the method's one type parameter when the type meets its constraints (the type is
    /// then its argument). Exempt from the base's names: a class rebinds what its own list names.
    /// </summary>
    static IEnumerable<Registration> ExtensionMethods(Type type, IReadOnlyList<Type> extensionClasses)
    {
        var methods = new List<(string Name, List<Callable> Overloads)>();
        foreach (Type extensions in extensionClasses)
        {
            foreach (MethodInfo method in extensions.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
            {
                if (!method.IsDefined(typeof(ExtensionAttribute), false) || method.IsDefined(typeof(ObsoleteAttribute), false))
                {
                    continue;
                }
                if (Accepting(method, type) is not { } closed || !Bindable(closed))
                {
                    continue;
                }
                var callable = new Callable(closed, null, Extension: true);
                int at = methods.FindIndex(m => m.Name == closed.Name);
                if (at < 0)
                {
                    methods.Add((closed.Name, [callable]));
                }
                else if (!methods[at].Overloads.Any(o => o.SameSignature(callable)))
                {
                    methods[at].Overloads.Add(callable);
                }
            }
        }
        return methods.Select(m => new Registration
        {
            ScriptName = m.Name,
            Kind = FunctionKind.Instance,
            Form = BindingForm.Method,
            Overloads = m.Overloads,
        });
    }

    static MethodInfo? Accepting(MethodInfo method, Type type)
    {
        Type extended = method.GetParameters()[0].ParameterType;
        if (extended.IsByRef)
        {
            return null;
        }
        if (!method.IsGenericMethodDefinition)
        {
            return extended.IsAssignableFrom(type) ? method : null;
        }
        if (!extended.IsGenericParameter || method.GetGenericArguments().Length != 1)
        {
            return null;
        }
        try
        {
            return method.MakeGenericMethod(type);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Every public name the base side declares, static or instance, up to the root.</summary>
    static HashSet<string> BaseNames(Type? baseType)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = baseType; t != null; t = t.BaseType)
        {
            foreach (MemberInfo member in t.GetMembers(Declared))
            {
                names.Add(member.Name);
            }
        }
        return names;
    }

    static void AddConstructor(Type type, List<Registration> registrations)
    {
        if (type.IsAbstract)
        {
            return;
        }
        var constructors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => !c.IsDefined(typeof(ObsoleteAttribute), false) && Bindable(c))
            .OrderBy(c => c.MetadataToken)
            .Select(c => new Callable(c, null))
            .ToList();
        if (constructors.Count > 0)
        {
            registrations.Add(new Registration
            {
                ScriptName = IdTable.IdFile.ConstructorName,
                Kind = FunctionKind.Constructor,
                Form = BindingForm.Constructor,
                Overloads = constructors,
            });
        }
    }

    static void AddField(FieldInfo field, List<Registration> fields)
    {
        if (field.FieldType.IsPointer || field.FieldType.IsByRefLike)
        {
            return;
        }
        FunctionKind kind = field.IsStatic ? FunctionKind.Static : FunctionKind.Instance;
        fields.Add(new Registration { ScriptName = "get_" + field.Name, Kind = kind, Form = BindingForm.FieldGetter, Field = field });
        if (!field.IsInitOnly && !field.IsLiteral)
        {
            fields.Add(new Registration { ScriptName = "set_" + field.Name, Kind = kind, Form = BindingForm.FieldSetter, Field = field });
        }
    }

    static void AddProperty(PropertyInfo property, List<Registration> properties)
    {
        if (property.PropertyType.IsPointer || property.PropertyType.IsByRefLike)
        {
            return;
        }
        string name = property.GetIndexParameters().Length > 0 ? "Item" : property.Name;
        foreach ((MethodInfo? accessor, string prefix) in new[] { (property.GetGetMethod(), "get_"), (property.GetSetMethod(), "set_") })
        {
            if (accessor == null || !Bindable(accessor) || IsInitOnly(accessor))
            {
                continue;
            }
            properties.Add(new Registration
            {
                ScriptName = prefix + name,
                Kind = accessor.IsStatic ? FunctionKind.Static : FunctionKind.Instance,
                Form = BindingForm.Method,
                Overloads = [new Callable(accessor, property)],
            });
        }
    }

    static void AddOverload(MethodInfo method, List<(string Name, List<Callable> Overloads)> methods)
    {
        var callable = new Callable(method, null);
        int at = methods.FindIndex(m => m.Name == method.Name);
        if (at < 0)
        {
            methods.Add((method.Name, [callable]));
        }
        else if (!methods[at].Overloads.Any(o => o.SameSignature(callable)))
        {
            methods[at].Overloads.Add(callable);
        }
    }

    static void AddEvent(EventInfo evt, List<Registration> events)
    {
        FunctionKind kind = evt.AddMethod!.IsStatic ? FunctionKind.Static : FunctionKind.Instance;
        events.Add(new Registration { ScriptName = "add_" + evt.Name, Kind = kind, Form = BindingForm.EventAdd, Event = evt });
        events.Add(new Registration { ScriptName = "remove_" + evt.Name, Kind = kind, Form = BindingForm.EventRemove, Event = evt });
    }

    /// <summary>A name with static and instance overloads is one static function over its static ones.</summary>
    static Registration MethodRegistration(string name, List<Callable> overloads)
    {
        bool anyStatic = overloads.Any(o => o.IsStatic);
        return new Registration
        {
            ScriptName = name,
            Kind = anyStatic ? FunctionKind.Static : FunctionKind.Instance,
            Form = BindingForm.Method,
            Overloads = anyStatic ? overloads.Where(o => o.IsStatic).ToList() : overloads,
        };
    }

    /// <summary>Generic methods, pointer or by-ref-like parameters and results cannot be called from a binding.</summary>
    static bool Bindable(MethodBase method)
    {
        if (method.IsGenericMethodDefinition)
        {
            return false;
        }
        if (method is MethodInfo info && (info.ReturnType.IsPointer || info.ReturnType.IsByRefLike || info.ReturnType.IsByRef))
        {
            return false;
        }
        return method.GetParameters().All(p =>
        {
            Type t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            return !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;
        });
    }

    /// <summary>An init-only setter can be called only while the object is made: the property is read-only to scripts.</summary>
    static bool IsInitOnly(MethodInfo accessor) =>
        accessor.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    /// <summary>Compiler-made members (a record's copy method) have names no code can spell.</summary>
    static bool IsIdentifier(string name) => name.All(c => char.IsLetterOrDigit(c) || c == '_');

    static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        MethodBase m => m.IsStatic,
        EventInfo e => e.AddMethod!.IsStatic,
        _ => false,
    };
}
