/*
 * Finds which types of a compiled assembly name which others by reading its metadata and method
 * bodies, without running any of its code. Read walks the type definitions and gives each a
 * Collector, and all collectors fill one shared set. Tokens go through Entity, which reduces them
 * to type definitions, while signatures are decoded with the collector itself as provider, so that
 * the decoder calls back for each type it meets. Both ways end in Add, which applies the filter
 * and records the pair.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Brassholm.Game.Tests;

/// <summary>One type naming another of the same assembly, both given by the full name of their outermost type.</summary>
public readonly record struct TypeReference(string From, string To)
{
    public override string ToString() => From + " -> " + To;
}

/// <summary>
/// Reads from an assembly's metadata which of its types name which others: base types, interfaces, generic
/// constraints, field, property, event and method signatures, locals, caught exceptions, custom attributes, and every
/// type, field and method token in the method bodies. A nested or compiler-made type (a closure, an iterator) counts as the outermost
/// type that declares it; types of other assemblies are left out.
/// </summary>
public static class TypeReferenceReader
{
    /// <summary>
    /// Built on first use and keyed by the opcode's value as a signed short, so two-byte opcodes
    /// have negative keys: ceq, 0xFE01, is -511.
    /// </summary>
    private static readonly Lazy<Dictionary<short, OperandType>> Operands = new(ReadOperandTypes);

    /// <summary>Every reference between two types of the assembly at <paramref name="path"/> whose namespaces pass <paramref name="include"/>.</summary>
    public static HashSet<TypeReference> Read(string path, Func<string, bool> include)
    {
        // The metadata reader depends on the open PE reader and stream, so all the collecting has
        // to finish before Read returns. The result holds only strings and outlives them.
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var found = new HashSet<TypeReference>();
        foreach (var handle in reader.TypeDefinitions)
        {
            // Nested types have rows of their own in TypeDefinitions, so a closure class is
            // visited by itself and its references are booked under the outermost type. The filter
            // is applied to the referring type here and to the named type in Add.
            var from = OutermostName(reader, handle);
            if (from is null || !include(Namespace(from)))
            {
                continue;
            }

            var collector = new Collector(reader, pe, from, include, found);
            collector.VisitType(handle);
        }

        return found;
    }

    /// <summary>The namespace part of a full type name.</summary>
    public static string Namespace(string fullName)
    {
        // "Brassholm.Players.Player" gives "Brassholm.Players"; a name without a dot gives the
        // empty string.
        var dot = fullName.LastIndexOf('.');
        return dot < 0 ? string.Empty : fullName[..dot];
    }

    /// <summary>
    /// Climbs the declaring types first and only then reads name and namespace, because a nested
    /// type's own row carries no namespace. The test for '&lt;' sees only the outermost name, so a
    /// closure class nested in a source type still resolves to that type.
    /// </summary>
    private static string? OutermostName(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (type.GetDeclaringType() is { IsNil: false } outer)
        {
            type = reader.GetTypeDefinition(outer);
        }

        var name = reader.GetString(type.Name);
        if (name.StartsWith('<'))
        {
            return null; // <Module>, <PrivateImplementationDetails> and the like belong to no source type.
        }

        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// OpCodes exposes each instruction as a public static field, so reflection over them gives the
    /// operand kind, and with it the operand length, without a table kept by hand.
    /// </summary>
    private static Dictionary<short, OperandType> ReadOperandTypes()
    {
        var table = new Dictionary<short, OperandType>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                table[code.Value] = code.OperandType;
            }
        }

        return table;
    }

    /// <summary>
    /// The provider's bool results carry no meaning and every callback returns false: decoding is
    /// done only for its side effect of calling Add. The generic context is passed as null since no
    /// callback reads it.
    /// </summary>
    private sealed class Collector(MetadataReader reader, PEReader pe, string from, Func<string, bool> include, HashSet<TypeReference> found)
        : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// The order of the visits doesn't matter, as the results go into a set. The base type is
        /// nil for an interface, which Entity ignores.
        /// </summary>
        public void VisitType(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
            {
                Entity(reader.GetInterfaceImplementation(implementation).Interface);
            }

            GenericParameters(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());

            foreach (var fieldHandle in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fieldHandle);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }

            foreach (var propertyHandle in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }

            foreach (var eventHandle in type.GetEvents())
            {
                var definition = reader.GetEventDefinition(eventHandle);
                Entity(definition.Type);
                Attributes(definition.GetCustomAttributes());
            }

            foreach (var methodHandle in type.GetMethods())
            {
                VisitMethod(reader.GetMethodDefinition(methodHandle));
            }
        }

        private void VisitMethod(MethodDefinition method)
        {
            // The decoded signature is thrown away; the return and parameter types were recorded
            // by the callbacks on the way.
            method.DecodeSignature(this, null);
            GenericParameters(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            // Parameter rows can include one for the return value, so attributes placed on it are
            // read here too.
            foreach (var parameter in method.GetParameters())
            {
                Attributes(reader.GetParameter(parameter).GetCustomAttributes());
            }

            // Abstract and extern methods have address 0 and no body to read.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            foreach (var region in body.ExceptionRegions)
            {
                // Only a catch clause has a type; for a finally or fault region the handle is nil
                // and Entity skips it.
                Entity(region.CatchType);
            }

            Instructions(body.GetILReader());
        }

        /// <summary>
        /// Walks the instructions in sequence, ignoring the flow of control. Each operand must be
        /// skipped by its exact length, or the next read would take operand bytes for an opcode and
        /// everything after it would be misread.
        /// </summary>
        private void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                if (value == 0xFE)
                {
                    // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01, which as a
                    // short is -511, the same key the table holds. The cast is unchecked because
                    // the value exceeds short's range.
                    value = unchecked((short)(0xFE00 | il.ReadByte()));
                }

                // The lookup throws on a value that is no known opcode, so a walk that lost its
                // place can stop with an error.
                switch (Operands.Value[value])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        // A switch stores its number of targets, then four bytes for each: with 3
                        // targets, 4 bytes are read and 12 skipped.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineSig or OperandType.InlineTok or OperandType.InlineType:
                        // Reading the token also moves past its four bytes. InlineSig, the operand
                        // of calli, leads to a standalone signature.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        // ShortInlineR, a four-byte float, lands here as well. A user string token
                        // is no entity handle, so it must not join the case above.
                        il.Offset += 4; // branch targets, 32-bit numbers and user strings
                        break;
                }
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var parameter in parameters)
            {
                foreach (var constraint in reader.GetGenericParameter(parameter).GetConstraints())
                {
                    Entity(reader.GetGenericParameterConstraint(constraint).Type);
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
            {
                // The constructor is a method definition for an attribute declared in this
                // assembly, and Entity turns it into the declaring type.
                Entity(reader.GetCustomAttribute(attribute).Constructor);
            }
        }

        /// <summary>
        /// Reduces a token to the type definitions behind it, calling itself where one token wraps
        /// another. A type reference has no case, since it points to another assembly.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as List<Upper.Widget>: the list is left out, while
                    // its argument reaches Add through GetTypeFromDefinition.
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    Add(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Add(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // The parent may be a constructed type, as for a call to Add on a
                    // List<Upper.Widget>, so it goes through Entity again.
                    Entity(reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A call of a generic method names both the method's declaring type and its
                    // type arguments; the signature holds the arguments.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                    {
                        signature.DecodeMethodSignature(this, null);
                    }
                    else
                    {
                        signature.DecodeLocalSignature(this, null);
                    }

                    break;
            }
        }

        /// <summary>
        /// Both names are outermost ones, so a type that uses itself, its nested types or its
        /// closures adds nothing. The set drops repeats.
        /// </summary>
        private void Add(TypeDefinitionHandle handle)
        {
            if (OutermostName(reader, handle) is { } to && to != from && include(Namespace(to)))
            {
                found.Add(new TypeReference(from, to));
            }
        }

        /// <summary>
        /// Where signature decoding meets Add: the decoder calls this for each type of this
        /// assembly that a signature holds.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Add(handle);
            return false;
        }

        public bool GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => false;

        public bool GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return false;
        }

        /// <summary>
        /// The decoder handles the inner types before it calls this and the methods like it. For
        /// Upper.Widget[] it calls GetTypeFromDefinition first and GetSZArrayType after, so nothing
        /// is left to record here.
        /// </summary>
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;

        public bool GetByReferenceType(bool elementType) => false;

        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;

        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;

        /// <summary>
        /// A generic parameter is only an index and names no type; its constraints are read by
        /// GenericParameters.
        /// </summary>
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;

        public bool GetGenericTypeParameter(object? genericContext, int index) => false;

        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;

        public bool GetPinnedType(bool elementType) => false;

        public bool GetPointerType(bool elementType) => false;

        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;

        public bool GetSZArrayType(bool elementType) => false;
    }
}
