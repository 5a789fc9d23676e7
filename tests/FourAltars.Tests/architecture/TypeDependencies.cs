/*
 * Works out type use by reflection over declared members plus a linear scan of each method body's
 * IL. Of walks the types of an assembly, and for each one Collect gathers what it uses into a set.
 * CollectFromIL does the same for the metadata tokens in a body, and both pass their finds through
 * Add, which strips arrays and generics down to plain definitions. Of then folds both ends to
 * their outermost types, the pairs FolderGraph turns into folder edges. The opcode table is the
 * only shared state, built once and only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace FourAltars.Tests.Architecture;

/// <summary>
/// Which types each type of a built assembly uses: its base, interfaces, fields, properties, method
/// signatures, locals and every type, field or method its method bodies name. Compiler-made types
/// (closures, iterators) count for the type that wrote them. Constants are copied into the code that
/// reads them, so a use of a constant alone leaves no trace.
/// </summary>
public static class TypeDependencies
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type, so a derived type isn't charged with
    /// what its base uses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes carry 0xFE in the high byte and so
    /// are negative: FE 01 is 0xFE01, or -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every (user, used) pair of the assembly's types, outermost declaring types only.</summary>
    public static HashSet<(Type From, Type To)> Of(Assembly assembly)
    {
        var edges = new HashSet<(Type, Type)>();
        foreach (Type type in assembly.GetTypes())
        {
            Type from = Outermost(type);
            var used = new HashSet<Type>();
            Collect(type, used);
            foreach (Type to in used)
            {
                // Folding comes before the comparison, so a type that uses its own closure or
                // nested class yields no pair.
                Type target = Outermost(to);
                if (target != from)
                {
                    edges.Add((from, target));
                }
            }
        }
        return edges;
    }

    public static Type Outermost(Type type)
    {
        while (type.IsNested)
        {
            type = type.DeclaringType!;
        }
        return type;
    }

    private static void Collect(Type type, HashSet<Type> used)
    {
        Add(type.BaseType, used);
        // GetInterfaces also returns interfaces that come through the base type or other
        // interfaces, so those count here too.
        foreach (Type i in type.GetInterfaces())
        {
            Add(i, used);
        }
        foreach (FieldInfo f in type.GetFields(All))
        {
            Add(f.FieldType, used);
        }
        foreach (PropertyInfo p in type.GetProperties(All))
        {
            Add(p.PropertyType, used);
        }
        // GetMethods leaves out constructors, so they are appended. With the Static flag that
        // includes static constructors, where static field initialisers run.
        foreach (MethodBase m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType, used);
            }
            foreach (ParameterInfo p in m.GetParameters())
            {
                Add(p.ParameterType, used);
            }
            MethodBody? body = m.GetMethodBody();
            // Abstract and extern methods have no body; their signature has already been counted.
            if (body == null)
            {
                continue;
            }
            foreach (LocalVariableInfo l in body.LocalVariables)
            {
                Add(l.LocalType, used);
            }
            CollectFromIL(m, body.GetILAsByteArray() ?? Array.Empty<byte>(), used);
        }
    }

    private static void CollectFromIL(MethodBase method, byte[] il, HashSet<Type> used)
    {
        Module module = method.Module;
        // Tokens inside generic code can refer to type parameters, which ResolveMember can only
        // bind when given the arguments of the enclosing type and method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // Here pos must stand on the first byte of an instruction. Each branch below has to
            // skip its operand exactly, or operand bytes would be read as opcodes.
            short value = il[pos++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[pos++]);
            }
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, pos);
                    MemberInfo? member = module.ResolveMember(token, typeArgs, methodArgs);
                    if (member is Type t)
                    {
                        Add(t, used);
                    }
                    else if (member != null)
                    {
                        // A called method or accessed field counts as a use of the type that
                        // declares it.
                        Add(member.DeclaringType, used);
                    }
                    pos += 4;
                    break;
                case OperandType.InlineSwitch:
                    int count = BitConverter.ToInt32(il, pos);
                    // A switch holds a count and then that many 4-byte targets: three targets take
                    // 4 + 12 = 16 bytes.
                    pos += 4 + 4 * count;
                    break;
                default:
                    pos += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Operand bytes for the kinds CollectFromIL doesn't handle itself. The 4-byte default covers
    /// long branches, int constants, strings, signatures and also ShortInlineR, a 4-byte float
    /// despite its name.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static void Add(Type? type, HashSet<Type> used)
    {
        if (type == null)
        {
            return;
        }
        // Loops because wrappers nest: a by-ref array of arrays needs three steps to reach its
        // element type.
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }
        if (type.IsGenericParameter)
        {
            return;
        }
        // A closed generic is split into its arguments and its open definition: List<Foo[]> adds
        // Foo and List<>.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (Type arg in type.GetGenericArguments())
            {
                Add(arg, used);
            }
            type = type.GetGenericTypeDefinition();
        }
        used.Add(type);
    }
}
