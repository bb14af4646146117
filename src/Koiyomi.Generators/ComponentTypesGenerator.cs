using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Koiyomi.Generators;

/// <summary>
/// Writes, for every component type of the assembly being compiled, what the engine needs to know of it without
/// looking at it at run time: whether it has an Update of its own, and how a copy's references into the copied
/// subtree are pointed at the copies (its fields of nodes and components, arrays and lists of them, and fields of
/// an interface or object type that may hold one). The code registers itself when the assembly is loaded.
/// Private fields and private nested types are reached through UnsafeAccessor, so no component file has to change.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTypesGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Koiyomi.Engine.Component";
    private const string NodeName = "Koiyomi.Engine.Node";

    private static readonly DiagnosticDescriptor GenericComponent = new(
        "KOI0001", "Generic component with references", "The generic component {0} holds nodes or components in {1}; copies can't remap a generic type's fields, so keep them in a type that is not generic",
        "Koiyomi", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor HiddenFieldType = new(
        "KOI0002", "Reference field of a private type", "The field {0}.{1} holds nodes or components of a type private to another class; make that type internal so copies can remap it",
        "Koiyomi", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, Emit);

    private static void Emit(SourceProductionContext context, Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        var node = compilation.GetTypeByMetadataName(NodeName);
        if (component == null || node == null) return;

        var kinds = new Kinds(compilation, component, node);
        var declared = AllTypes(compilation.Assembly.GlobalNamespace)
            .Where(t => t.TypeKind == TypeKind.Class && !SymbolEqualityComparer.Default.Equals(t, component) && kinds.IsComponent(t))
            .ToList();
        foreach (var generic in declared.Where(t => t.IsGenericType))
        {
            var field = ReferenceFields(generic, kinds).FirstOrDefault();
            if (field != null) context.ReportDiagnostic(Diagnostic.Create(GenericComponent, field.Locations.FirstOrDefault(), generic.Name, field.Name));
        }
        // A generic component is known by each of its closed forms that a component of this assembly derives from.
        var types = declared.Where(t => !t.IsGenericType).ToList();
        // One that can't be named here (a private generic base) is reached from a component deriving from it.
        var closed = new Dictionary<INamedTypeSymbol, string>(SymbolEqualityComparer.Default);
        foreach (var t in types)
        {
            var key = TypeKey(compilation, t);
            for (var b = t.BaseType; b != null && !SymbolEqualityComparer.Default.Equals(b, component); b = b.BaseType)
            {
                key += ".BaseType";
                if (b.IsGenericType && !closed.ContainsKey(b))
                    closed[b] = compilation.IsSymbolAccessibleWithin(b, compilation.Assembly) ? TypeKey(compilation, b) : key;
            }
        }
        var keys = types.ToDictionary(t => t, t => TypeKey(compilation, t), SymbolEqualityComparer.Default);
        foreach (var pair in closed) { types.Add(pair.Key); keys[pair.Key] = pair.Value; }
        types.Sort((a, b) => System.StringComparer.Ordinal.Compare(Qualified(a), Qualified(b)));
        if (types.Count == 0) return;

        var registrations = new StringBuilder();
        var remaps = new StringBuilder();
        var accessors = new StringBuilder();
        var fieldNumber = 0;
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            var visible = compilation.IsSymbolAccessibleWithin(type, compilation.Assembly);
            var typeKey = keys[type];
            var declaring = visible ? $"{Qualified(type)} o" : $"[global::System.Runtime.CompilerServices.UnsafeAccessorType(\"{MetadataName(type)}\")] object o";

            var lines = new List<string>();
            foreach (var field in type.IsGenericType ? Enumerable.Empty<IFieldSymbol>() : ReferenceFields(type, kinds))
            {
                var call = kinds.RemapCall(field.Type)!;
                if (!compilation.IsSymbolAccessibleWithin(field.Type, compilation.Assembly))
                {
                    context.ReportDiagnostic(Diagnostic.Create(HiddenFieldType, field.Locations.FirstOrDefault() ?? type.Locations.FirstOrDefault(), type.Name, field.Name));
                    continue;
                }
                var accessor = "Field" + fieldNumber++;
                var fieldType = Qualified(field.Type);
                accessors.AppendLine($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{field.Name}\")]");
                accessors.AppendLine($"    private static extern ref {fieldType} {accessor}({declaring});");
                var cast = call == "Any" ? $"({fieldType})" : "";
                lines.Add($"        {accessor}(o) = {cast}map.{call}({accessor}(o));");
            }

            var remap = "null";
            if (lines.Count > 0)
            {
                remap = "Remap" + i;
                remaps.AppendLine($"    private static void {remap}(global::{ComponentName} copy, global::Koiyomi.Engine.CloneMap map)");
                remaps.AppendLine("    {");
                remaps.AppendLine(visible ? $"        var o = ({Qualified(type)})copy;" : "        object o = copy;");
                foreach (var line in lines) remaps.AppendLine(line);
                remaps.AppendLine("    }");
                remaps.AppendLine();
            }
            var updatesItself = type.OriginalDefinition.GetMembers("Update").OfType<IMethodSymbol>().Any(m => m.IsOverride && m.Parameters.Length == 0);
            registrations.AppendLine($"        global::Koiyomi.Engine.ComponentTypes.Register({typeKey}, {(updatesItself ? "true" : "false")}, {remap});");
        }

        var source = new StringBuilder();
        source.AppendLine("// <auto-generated/> by Koiyomi.Generators: the component types of this assembly.");
        source.AppendLine("#nullable disable");
        source.AppendLine("namespace Koiyomi.Generated;");
        source.AppendLine();
        source.AppendLine("internal static class ComponentRegistrations");
        source.AppendLine("{");
        source.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        source.AppendLine("    internal static void Register()");
        source.AppendLine("    {");
        source.Append(registrations);
        source.AppendLine("    }");
        source.AppendLine();
        source.Append(remaps);
        source.Append(accessors);
        source.AppendLine("}");
        context.AddSource("ComponentRegistrations.g.cs", SourceText.From(source.ToString(), Encoding.UTF8));
    }

    /// <summary>The instance fields declared by the type itself (auto-properties' too) that a copy remaps.</summary>
    private static IEnumerable<IFieldSymbol> ReferenceFields(INamedTypeSymbol type, Kinds kinds) =>
        type.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst && kinds.RemapCall(f.Type) != null);

    private sealed class Kinds(Compilation compilation, INamedTypeSymbol component, INamedTypeSymbol node)
    {
        private readonly INamedTypeSymbol? _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");

        public bool IsComponent(ITypeSymbol type)
        {
            for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
            return false;
        }

        private bool IsNode(ITypeSymbol type) => SymbolEqualityComparer.Default.Equals(type, node);

        /// <summary>The CloneMap method that remaps a field of this type, or null for a field copied as it is.</summary>
        public string? RemapCall(ITypeSymbol type)
        {
            if (IsNode(type)) return "Node";
            if (IsComponent(type)) return "Component";
            if (type.SpecialType == SpecialType.System_Object || type.TypeKind == TypeKind.Interface) return "Any";
            if (type is IArrayTypeSymbol { Rank: 1 } array)
            {
                if (IsNode(array.ElementType)) return "Nodes";
                if (IsComponent(array.ElementType)) return "Components";
            }
            if (type is INamedTypeSymbol { IsGenericType: true } named && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list))
            {
                var item = named.TypeArguments[0];
                if (IsNode(item)) return "NodeList";
                if (IsComponent(item)) return "ComponentList";
            }
            return null;
        }
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var nested in WithNested(t)) yield return nested;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(child)) yield return t;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var inner in type.GetTypeMembers())
            foreach (var t in WithNested(inner)) yield return t;
    }

    /// <summary>An expression for the type's runtime Type: typeof where the type can be named, else its runtime name.</summary>
    private static string TypeKey(Compilation compilation, INamedTypeSymbol type) =>
        compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)
            ? $"typeof({Qualified(type)})"
            : $"global::System.Type.GetType(\"{MetadataName(type)}\", true)";

    private static string Qualified(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The name the runtime knows the type by: Outer+Inner for nested types.</summary>
    private static string MetadataName(INamedTypeSymbol type)
    {
        var name = type.MetadataName;
        for (var outer = type.ContainingType; outer != null; outer = outer.ContainingType) name = outer.MetadataName + "+" + name;
        var ns = type.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }
}
