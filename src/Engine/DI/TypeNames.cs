/*
 * Builds type names without namespaces, recursing through array elements and generic arguments.
 */
using System.Text;

namespace Bulwark.Engine.DI;

/// <summary>Short readable type names for error messages, generics included (<c>IReadOnlyList&lt;IFoo&gt;</c>).</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        var sb = new StringBuilder();
        string name = type.Name;
        // Generic names carry a backtick and arity: Dictionary`2 has it at index 10, leaving
        // Dictionary. A type nested in a generic may have none.
        int tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        Type[] args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Of(args[i]));
        }
        return sb.Append('>').ToString();
    }
}
