using System.Reflection;
using System.Reflection.Emit;

namespace Holdout.Engine.Hosting;

/// <summary>
/// The closed generic methods a method's body calls (<c>List&lt;Contact&gt;.Add</c>, <c>FindHandler&lt;IClick&gt;</c>,
/// <c>Array.Resize&lt;Slot&gt;</c>), read from its IL, and those their bodies call in turn, a few calls deep. A generic
/// method is compiled per instantiation on its first call, so listing the methods of a type does not reach them;
/// their call sites do.
/// </summary>
internal static class GenericCallSites
{
    /// <summary>How many calls deep the search follows the closed generic methods it finds.</summary>
    public const int Depth = 4;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static GenericCallSites()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code) continue;
            var value = (ushort)code.Value;
            if (code.Size == 1) OneByte[value] = code;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = code;
        }
    }

    /// <summary>
    /// Adds to <paramref name="found"/> the closed generic methods with a body that <paramref name="roots"/> call, and
    /// those they call, up to <see cref="Depth"/> calls deep; <paramref name="seen"/> holds what was looked at.
    /// </summary>
    public static void Collect(IEnumerable<MethodBase> roots, List<MethodBase> found, HashSet<MethodBase> seen)
    {
        var level = new List<MethodBase>(roots);
        for (var depth = 0; depth < Depth && level.Count > 0; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var method in level)
                foreach (var callee in Callees(method))
                    if (seen.Add(callee))
                    {
                        found.Add(callee);
                        next.Add(callee);
                    }
            level = next;
        }
    }

    /// <summary>The fully closed generic methods with a body that <paramref name="method"/>'s IL names.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception)
        {
            yield break;
        }
        if (il == null) yield break;
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            OpCode code;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) yield break;
                code = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                code = OneByte[il[i]];
                i += 1;
            }
            if (code.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, i);
                if (Resolve(method.Module, token, typeArguments, methodArguments) is { } callee) yield return callee;
            }
            i += OperandSize(code, il, i);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        MethodBase callee;
        try
        {
            callee = module.ResolveMethod(token, typeArguments, methodArguments)!;
        }
        catch (Exception)
        {
            return null;
        }
        var owner = callee.DeclaringType;
        var generic = callee.IsGenericMethod || owner is { IsConstructedGenericType: true };
        if (!generic || callee.ContainsGenericParameters || owner == null || owner.ContainsGenericParameters) return null;
        if (callee.IsAbstract || (callee.MethodImplementationFlags & MethodImplAttributes.Runtime) != 0) return null;
        return callee;
    }

    private static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
