/*
 * Defines the build errors for component classes and fields that a component table cannot
 * describe; being errors, they fail the compilation unless their severity is overridden.
 */
using Microsoft.CodeAnalysis;

namespace Splitfire.ComponentTables;

internal static class Diagnostics
{
    private const string Category = "Splitfire.ComponentTables";

    /// <summary>
    /// Takes one message argument, the component's name.
    /// </summary>
    public static readonly DiagnosticDescriptor ComponentUnreachable = new(
        "SFC001", "Component class not reachable by its table",
        "Component '{0}' is private, protected or file-local: the component table beside it cannot name it; make it internal",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// An open class such as Foo&lt;T&gt; stands for many closed types, so no single table entry
    /// fits it.
    /// </summary>
    public static readonly DiagnosticDescriptor GenericComponent = new(
        "SFC002", "Generic component class",
        "Component '{0}' is generic: the component table describes closed classes only",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Takes three arguments in order: component, field, field type. A memberwise copy leaves
    /// references aimed at the source's objects, hence the redirecting.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldTypeUnreachable = new(
        "SFC003", "Field type not reachable by the component table",
        "Field '{0}.{1}' of type '{2}' must be redirected when the component is copied, but its type cannot be named from the table: make the type internal",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
