using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brassholm.Generators.Macros;

/// <summary>A file and a 1-based line in it, where generated code is said to stand.</summary>
internal readonly struct SourceLine
{
    public SourceLine(string path, int line)
    {
        Path = path;
        Number = line;
    }

    public string Path { get; }

    public int Number { get; }

    /// <summary>The directive that makes the code after it report at this line.</summary>
    public string Directive => "#line " + Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \"" + Path + "\"";
}

/// <summary>Syntax reading shared by the macro generators.</summary>
internal static class MacroSyntax
{
    /// <summary>The attribute's rightmost name without the "Attribute" suffix.</summary>
    public static string AttributeName(AttributeSyntax attribute)
    {
        var name = attribute.Name switch
        {
            QualifiedNameSyntax qualified => qualified.Right.Identifier.ValueText,
            AliasQualifiedNameSyntax alias => alias.Name.Identifier.ValueText,
            SimpleNameSyntax simple => simple.Identifier.ValueText,
            _ => attribute.Name.ToString(),
        };
        return name.EndsWith("Attribute", System.StringComparison.Ordinal) ? name.Substring(0, name.Length - "Attribute".Length) : name;
    }

    public static SourceLine Line(SyntaxNode node)
    {
        var span = node.GetLocation().GetLineSpan();
        return new SourceLine(span.Path, span.StartLinePosition.Line + 1);
    }

    /// <summary>Whether a class carries at least one attribute of the given names.</summary>
    public static bool HasAny(SyntaxNode node, ImmutableHashSet<string> names) =>
        node is ClassDeclarationSyntax declaration
        && declaration.AttributeLists.SelectMany(list => list.Attributes).Any(a => names.Contains(AttributeName(a)));
}

/// <summary>One class declaration that carries macro attributes, read from syntax: where it stands and what it says.</summary>
internal sealed class MacroTarget
{
    private MacroTarget(ClassDeclarationSyntax declaration, ImmutableArray<AttributeSyntax> attributes)
    {
        Declaration = declaration;
        Attributes = attributes;
        var containers = new List<TypeDeclarationSyntax>();
        var namespaces = new List<string>();
        for (var node = declaration.Parent; node is not null; node = node.Parent)
        {
            if (node is TypeDeclarationSyntax type)
            {
                containers.Insert(0, type);
            }
            else if (node is BaseNamespaceDeclarationSyntax ns)
            {
                namespaces.Insert(0, ns.Name.ToString());
            }
        }

        Containers = [.. containers];
        Namespace = string.Join(".", namespaces);
        var path = new StringBuilder(Namespace);
        foreach (var type in containers.Append(declaration))
        {
            path.Append(path.Length == 0 ? string.Empty : ".").Append(type.Identifier.ValueText);
            if (type.TypeParameterList is { } parameters)
            {
                path.Append('`').Append(parameters.Parameters.Count);
            }
        }

        FullName = path.ToString();
        Usings = [.. declaration.SyntaxTree.GetCompilationUnitRoot().Usings.Where(u => u.GlobalKeyword.IsKind(SyntaxKind.None)).Select(u => u.ToString())];
    }

    public ClassDeclarationSyntax Declaration { get; }

    /// <summary>The macro attributes of this declaration, in source order.</summary>
    public ImmutableArray<AttributeSyntax> Attributes { get; }

    public ImmutableArray<TypeDeclarationSyntax> Containers { get; }

    public string Namespace { get; }

    /// <summary>The class's name with its namespace and enclosing classes, the same for all its parts.</summary>
    public string FullName { get; }

    public ImmutableArray<string> Usings { get; }

    public string Name => Declaration.Identifier.ValueText;

    public bool IsPartial => IsPartialType(Declaration) && Containers.All(IsPartialType);

    public static MacroTarget From(GeneratorSyntaxContext context, ImmutableHashSet<string> names)
    {
        var declaration = (ClassDeclarationSyntax)context.Node;
        var attributes = declaration.AttributeLists.SelectMany(list => list.Attributes)
            .Where(a => names.Contains(MacroSyntax.AttributeName(a)))
            .ToImmutableArray();
        return new MacroTarget(declaration, attributes);
    }

    private static bool IsPartialType(TypeDeclarationSyntax type) => type.Modifiers.Any(SyntaxKind.PartialKeyword);
}
