/*
 * Finds dependencies between namespaces in compiled code with Mono.Cecil, so names reached through
 * var or a using directive count as well. Breaches walks the types of the chosen namespace; the
 * two Used overloads yield the raw references of a type and its methods, repeats included.
 * NamedTypes then splits a reference into the plain types inside it, and NamespaceOf gives the
 * namespace to test. The assembly must stay open during the walk, since Cecil can read parts of it
 * on demand.
 */
using System.Collections.Generic;
using System.Linq;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Architecture.Tests;

/// <summary>
/// Which types the code of one namespace names, read from the compiled assembly: signatures, attributes, locals and
/// every type, field and method its method bodies use, lambdas and nested types included.
/// </summary>
internal static class TypeReferences
{
    /// <summary>Each breach as "user -> used" for the types of <paramref name="ns"/> (and below) naming a type of a namespace <paramref name="isForbidden"/> picks.</summary>
    public static IEnumerable<string> Breaches(string assemblyPath, string ns, System.Func<string, bool> isForbidden)
    {
        using AssemblyDefinition assembly = AssemblyDefinition.ReadAssembly(assemblyPath);
        // The set drops repeats, as one type may use another many times, and keeps the report in a
        // stable order. It is filled before the return, so the caller never reads from the
        // disposed assembly.
        var breaches = new SortedSet<string>(System.StringComparer.Ordinal);
        // GetTypes also returns nested types, which include the closure classes behind lambdas;
        // that is why Used(type) does not descend into them.
        foreach (TypeDefinition type in assembly.MainModule.GetTypes().Where(t => IsIn(NamespaceOf(t), ns)))
        {
            foreach (TypeReference used in Used(type))
            {
                foreach (TypeReference part in NamedTypes(used))
                {
                    string usedNamespace = NamespaceOf(part);
                    // For ns Game.Slots with Game forbidden, a type in Game is a breach, one in
                    // Game.Slots.Reels is inside and passes, and one in System is not forbidden.
                    if (!IsIn(usedNamespace, ns) && isForbidden(usedNamespace))
                    {
                        breaches.Add($"{type.FullName} -> {part.FullName}");
                    }
                }
            }
        }

        return breaches;
    }

    /// <summary>
    /// The dot matters: Game.SlotsExtra is not in Game.Slots, though its name starts the same way.
    /// </summary>
    public static bool IsIn(string name, string ns) => name == ns || name.StartsWith(ns + ".", System.StringComparison.Ordinal);

    private static IEnumerable<TypeReference> Used(TypeDefinition type)
    {
        // Interfaces have no base type, so this can be null.
        if (type.BaseType is { } baseType)
        {
            yield return baseType;
        }

        foreach (InterfaceImplementation implemented in type.Interfaces)
        {
            yield return implemented.InterfaceType;
        }

        foreach (TypeReference attribute in Attributes(type))
        {
            yield return attribute;
        }

        foreach (FieldDefinition field in type.Fields)
        {
            yield return field.FieldType;
        }

        foreach (PropertyDefinition property in type.Properties)
        {
            yield return property.PropertyType;
        }

        foreach (EventDefinition @event in type.Events)
        {
            yield return @event.EventType;
        }

        foreach (MethodDefinition method in type.Methods)
        {
            foreach (TypeReference used in Used(method))
            {
                yield return used;
            }
        }
    }

    private static IEnumerable<TypeReference> Used(MethodDefinition method)
    {
        yield return method.ReturnType;
        foreach (ParameterDefinition parameter in method.Parameters)
        {
            yield return parameter.ParameterType;
        }

        foreach (TypeReference attribute in Attributes(method))
        {
            yield return attribute;
        }

        // Abstract, interface and extern methods have no IL, so there is no Body to read below.
        if (!method.HasBody)
        {
            yield break;
        }

        foreach (VariableDefinition variable in method.Body.Variables)
        {
            yield return variable.VariableType;
        }

        foreach (ExceptionHandler handler in method.Body.ExceptionHandlers)
        {
            // A finally block has no catch type.
            if (handler.CatchType is { } caught)
            {
                yield return caught;
            }
        }

        foreach (Instruction instruction in method.Body.Instructions)
        {
            // Operands that are numbers, strings, branch targets or null match no case and yield
            // nothing.
            switch (instruction.Operand)
            {
                case TypeReference used:
                    yield return used;
                    break;
                case FieldReference field:
                    yield return field.DeclaringType;
                    yield return field.FieldType;
                    break;
                // Return and parameter types count although the calling code may never write them,
                // since a call ties it to the whole signature.
                case MethodReference called:
                    yield return called.DeclaringType;
                    yield return called.ReturnType;
                    foreach (ParameterDefinition parameter in called.Parameters)
                    {
                        yield return parameter.ParameterType;
                    }

                    // In GetComponent<ClickCounter>() the name ClickCounter stands only among the
                    // generic arguments; the method's own signature speaks of its type parameter.
                    if (called is GenericInstanceMethod generic)
                    {
                        foreach (TypeReference argument in generic.GenericArguments)
                        {
                            yield return argument;
                        }
                    }

                    break;
            }
        }
    }

    private static IEnumerable<TypeReference> Attributes(ICustomAttributeProvider provider) =>
        provider.CustomAttributes.Select(attribute => attribute.AttributeType);

    // An array, a reference or a generic instance names its element and its arguments.
    private static IEnumerable<TypeReference> NamedTypes(TypeReference type)
    {
        switch (type)
        {
            // A type parameter such as T names no concrete type; its actual argument is picked up
            // where the generic is instantiated.
            case GenericParameter:
                yield break;
            // GenericInstanceType is itself a TypeSpecification, so it must be matched first, or
            // its arguments would be lost. Dictionary<string, Reel[]> yields Dictionary, String
            // and, through the recursion, Reel.
            case GenericInstanceType generic:
                foreach (TypeReference part in NamedTypes(generic.ElementType))
                {
                    yield return part;
                }

                foreach (TypeReference argument in generic.GenericArguments)
                {
                    foreach (TypeReference part in NamedTypes(argument))
                    {
                        yield return part;
                    }
                }

                yield break;
            // Each step peels one wrapper: a ref parameter of type Reel[] goes from reference to
            // array to Reel.
            case TypeSpecification wrapped:
                foreach (TypeReference part in NamedTypes(wrapped.ElementType))
                {
                    yield return part;
                }

                yield break;
            default:
                yield return type;
                yield break;
        }
    }

    // A nested type lives in the namespace of the type around it.
    private static string NamespaceOf(TypeReference type)
    {
        // Metadata leaves the namespace of a nested type empty, so without this climb nested types
        // would drop out of both the selection and the check.
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type.Namespace;
    }
}
