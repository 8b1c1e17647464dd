/*
 * Collects the types one type depends on, from reflection for its declarations and from raw IL for
 * its method bodies. Of gathers everything into one set through its local Add, which breaks
 * compound types into their parts. For each method or constructor it also calls InBody, which
 * walks the instructions, turns metadata tokens into members with Resolve and lets TypesOf say
 * which types a member stands for. Nested types are not followed from their owner, so a caller has
 * to pass them in as well, as Assembly.GetTypes does.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Stackline.Game.Tests.Architecture;

/// <summary>
/// Every type a compiled type names: in its base type, interfaces, fields, signatures, attributes and the
/// instructions of its method bodies (calls, field accesses, type tokens), nested and compiler-made types included.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value has, so two-byte codes have negative
    /// keys; InBody must build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base class's uses
    /// are not charged to its subclasses.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static IEnumerable<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Reduces a type to plain types and generic definitions: List<Card[]> adds Card and
        // List<>. A type parameter names no concrete type and is dropped, and null is accepted
        // because an interface has no base type.
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter)
            {
                return;
            }

            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }

            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }

                Add(t.GetGenericTypeDefinition());
                return;
            }

            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }

        foreach (var a in type.GetCustomAttributesData())
        {
            Add(a.AttributeType);
        }

        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType);
        }

        foreach (var p in type.GetProperties(Declared))
        {
            Add(p.PropertyType);
        }

        foreach (var e in type.GetEvents(Declared))
        {
            Add(e.EventHandlerType);
        }

        // GetMethods does not return constructors, so they are joined on; otherwise field
        // initialisers, which compile into constructors, would go unread.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }

            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }

            foreach (var t in InBody(m))
            {
                Add(t);
            }
        }

        return found;
    }

    private static IEnumerable<Type> InBody(MethodBase method)
    {
        // Abstract and extern methods have no IL body and yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            yield break;
        }

        // A token inside generic code may refer to the type parameters in scope, and the module
        // can resolve it only when given these arguments.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE)
            {
                // Two-byte opcodes begin with 0xFE. For ceq, the bytes FE 01 become 0xFE01, which
                // is -511 as a short and matches the table's key.
                value = unchecked((short)(0xFE00 | il[i++]));
            }

            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                // Without the opcode the operand's length is unknown, so the rest of the body
                // cannot be read in step.
                yield break;
            }

            // Each case must move past exactly its operand; one byte off and operand data would be
            // read as opcodes from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    if (Resolve(method.Module, token, typeArgs, methodArgs) is { } member)
                    {
                        foreach (var t in TypesOf(member))
                        {
                            yield return t;
                        }
                    }

                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, i);
                    // A four-byte count is followed by that many four-byte targets: three targets
                    // take 4 + 12 = 16 bytes.
                    i += 4 + (4 * count);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                // The remaining operands take four bytes, among them long branches, strings, int
                // constants and also ShortInlineR, which is a 32-bit float despite its name.
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static MemberInfo? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            // A token that does not resolve to a member in this module is passed over, and the
            // walk goes on with the next instruction.
            return null;
        }
    }

    private static IEnumerable<Type> TypesOf(MemberInfo member)
    {
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case FieldInfo f:
                yield return f.DeclaringType!;
                yield return f.FieldType;
                break;
            case MethodBase m:
                if (m.DeclaringType != null)
                {
                    yield return m.DeclaringType;
                }

                // The type argument of a call such as Screen<T>() may appear nowhere else in the
                // caller, so it is taken from the call itself.
                if (m is MethodInfo { IsGenericMethod: true } g)
                {
                    foreach (var a in g.GetGenericArguments())
                    {
                        yield return a;
                    }
                }

                break;
        }
    }
}
