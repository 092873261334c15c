/*
 * Reads a compiled assembly as metadata and lists which of its own types refer to which others,
 * without loading it. Read walks every type definition, nested ones included, and hands each place
 * that can name a type to a local Add, which maps both ends to their outermost type and drops
 * references of a type to itself. Tokens go through Resolve and signatures through Collector; both
 * yield only types defined in the same assembly, so framework and library types fall away.
 * BodyTokens supplies the tokens found in a method's instructions.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Broadside.Game.Tests.Architecture;

/// <summary>One reference from a type of the game to another, with where it stands (a field, a signature, a body).</summary>
public readonly record struct TypeReference(string From, string FromNamespace, string To, string ToNamespace, string Where);

/// <summary>
/// Reads every reference between the game's own types out of the compiled assembly: base types and interfaces,
/// field, property, event and method signatures, generic constraints, attributes, locals and the members a method
/// body names. Nested and compiler-made types count as the top-level type that holds them. What the compiler folds
/// away (constants, <c>nameof</c>) leaves no reference and is not seen.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Maps each instruction code to the kind of operand that follows it, taken from the runtime's
    /// own list in OpCodes. The key is OpCode.Value, a signed 16-bit number: one-byte codes are 0
    /// to 255, two-byte codes start with 0xFE and are negative, such as 0xFE01 for ceq, which is
    /// -511. BodyTokens must build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OperandType> s_operands = typeof(OpCodes)
        .GetFields().Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The top-level types the assembly defines, as (name, namespace).</summary>
    public static List<(string Name, string Namespace)> TopLevelTypes(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        // The list is built before the reader is disposed, as the metadata can't be read after
        // that. Names stay as stored, so a generic type keeps its arity mark ("Pool`1"), which
        // Read cuts off.
        return md.TypeDefinitions.Select(md.GetTypeDefinition).Where(t => t.GetDeclaringType().IsNil)
            .Select(t => (md.GetString(t.Name), md.GetString(t.Namespace))).ToList();
    }

    /// <summary>
    /// Returns one entry for each place found, so the same pair of types can appear many times;
    /// callers group or deduplicate as they need. An assembly whose types never name one another
    /// gives an empty list.
    /// </summary>
    public static List<TypeReference> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        // Caches names by outermost type, because NameOf runs for every target of every reference.
        var names = new Dictionary<TypeDefinitionHandle, (string Name, string Namespace)>();
        TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
        {
            // Climbs from a nested type to the one that holds it until none does. This is what
            // charges lambdas, iterators and async state machines, which the compiler turns into
            // nested types, to the class they were written in.
            var d = md.GetTypeDefinition(h);
            return d.GetDeclaringType().IsNil ? h : Outermost(d.GetDeclaringType());
        }
        (string Name, string Namespace) NameOf(TypeDefinitionHandle h)
        {
            var top = Outermost(h);
            if (!names.TryGetValue(top, out var n))
            {
                var d = md.GetTypeDefinition(top);
                var name = md.GetString(d.Name);
                // Cuts the arity mark, so "Pool`1" becomes "Pool". Types that differ only in arity
                // within one namespace thus count as one, and references between them are dropped
                // as references to self.
                var tick = name.IndexOf('`');
                n = (tick < 0 ? name : name[..tick], md.GetString(d.Namespace));
                names[top] = n;
            }
            return n;
        }

        var found = new List<TypeReference>();
        var provider = new Collector();
        foreach (var th in md.TypeDefinitions)
        {
            // "from" is the outermost type, while typeName below is the visited type's own name. A
            // reference made inside a nested type is therefore charged to its holder, but its
            // Where still names the nested type.
            var from = NameOf(th);
            void Add(IEnumerable<TypeDefinitionHandle> targets, string where)
            {
                foreach (var t in targets)
                {
                    var to = NameOf(t);
                    // Name and namespace are compared together, so types of the same name in
                    // different namespaces remain different.
                    if (to != from) found.Add(new TypeReference(from.Name, from.Namespace, to.Name, to.Namespace, where));
                }
            }
            IEnumerable<TypeDefinitionHandle> Entity(EntityHandle e) => Resolve(md, provider, e);

            var type = md.GetTypeDefinition(th);
            var typeName = md.GetString(type.Name);
            // Interfaces and the module's own pseudo-type have no base type, hence the nil check.
            if (!type.BaseType.IsNil) Add(Entity(type.BaseType), $"{typeName}: base type");
            foreach (var ih in type.GetInterfaceImplementations())
                Add(Entity(md.GetInterfaceImplementation(ih).Interface), $"{typeName}: interface");
            AddGenericConstraints(md, type.GetGenericParameters(), e => Add(Entity(e), $"{typeName}: constraint"));
            AddAttributes(md, type.GetCustomAttributes(), e => Add(Entity(e), $"{typeName}: attribute"));

            foreach (var fh in type.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                var where = $"{typeName}.{md.GetString(f.Name)}";
                // No generic context is needed, because Collector answers type parameters with
                // nothing and never looks at the context.
                Add(f.DecodeSignature(provider, null), where);
                AddAttributes(md, f.GetCustomAttributes(), e => Add(Entity(e), where));
            }
            foreach (var ph in type.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                var sig = p.DecodeSignature(provider, null);
                // The parameter types are those of an indexer; for a plain property there are
                // none. Accessors are visited again among the methods, so one property can give
                // several references.
                Add(sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(x => x)), $"{typeName}.{md.GetString(p.Name)}");
            }
            foreach (var eh in type.GetEvents())
            {
                var ev = md.GetEventDefinition(eh);
                // An event stores its delegate type as a handle and not as a signature, so it goes
                // through Resolve.
                Add(Entity(ev.Type), $"{typeName}.{md.GetString(ev.Name)}");
            }
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                var where = $"{typeName}.{md.GetString(m.Name)}";
                var sig = m.DecodeSignature(provider, null);
                Add(sig.ReturnType.Concat(sig.ParameterTypes.SelectMany(x => x)), where);
                AddGenericConstraints(md, m.GetGenericParameters(), e => Add(Entity(e), where));
                AddAttributes(md, m.GetCustomAttributes(), e => Add(Entity(e), where));
                // Abstract, interface and extern methods have no body, shown by an address of 0.
                // The check must follow the signature, constraints and attributes, which such
                // methods do have.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // A body without local variables has no local signature, and asking for a nil one
                // would fail.
                if (!body.LocalSignature.IsNil)
                {
                    var locals = md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                    Add(locals.SelectMany(x => x), where + " (local)");
                }
                foreach (var token in BodyTokens(body.GetILReader()))
                    Add(Entity(MetadataTokens.EntityHandle(token)), where + " (body)");
            }
        }
        return found;
    }

    /// <summary>
    /// Serves both types and methods, which keep their generic parameters in the same kind of
    /// collection. Only the constraint types are passed on; "class" or "new()" are flags and leave
    /// nothing here.
    /// </summary>
    private static void AddGenericConstraints(MetadataReader md, GenericParameterHandleCollection ps, Action<EntityHandle> add)
    {
        foreach (var gh in ps)
            foreach (var ch in md.GetGenericParameter(gh).GetConstraints())
                add(md.GetGenericParameterConstraint(ch).Type);
    }

    private static void AddAttributes(MetadataReader md, CustomAttributeHandleCollection attributes, Action<EntityHandle> add)
    {
        foreach (var ah in attributes)
        {
            // The attribute's type is found through its constructor: a definition when the
            // attribute is declared in this assembly, a member reference when it comes from
            // another one or is generic. The attribute's arguments are not decoded.
            var ctor = md.GetCustomAttribute(ah).Constructor;
            if (ctor.Kind == HandleKind.MethodDefinition) add(md.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType());
            else if (ctor.Kind == HandleKind.MemberReference) add(md.GetMemberReference((MemberReferenceHandle)ctor).Parent);
        }
    }

    /// <summary>
    /// Turns a token into the types of this assembly that it names, often one, sometimes none or
    /// several. For a member the answer is the type declaring it; the member's own signature is not
    /// followed.
    /// </summary>
    private static IEnumerable<TypeDefinitionHandle> Resolve(MetadataReader md, Collector provider, EntityHandle e)
    {
        switch (e.Kind)
        {
            case HandleKind.TypeDefinition:
                return [(TypeDefinitionHandle)e];
            case HandleKind.TypeSpecification:
                // A constructed type, such as an array or a generic instance, is stored as a
                // signature, so Collector takes it apart.
                return md.GetTypeSpecification((TypeSpecificationHandle)e).DecodeSignature(provider, null);
            case HandleKind.FieldDefinition:
                return [md.GetFieldDefinition((FieldDefinitionHandle)e).GetDeclaringType()];
            case HandleKind.MethodDefinition:
                return [md.GetMethodDefinition((MethodDefinitionHandle)e).GetDeclaringType()];
            case HandleKind.MemberReference:
                // The parent may itself be a constructed type: a call on List<Reached[]> has that
                // list as its parent, and yields Reached. A parent from another assembly ends in
                // the default case with nothing.
                return Resolve(md, provider, md.GetMemberReference((MemberReferenceHandle)e).Parent);
            case HandleKind.MethodSpecification:
                var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)e);
                // A call of a generic method counts both the method's declaring type and its type
                // arguments. For Load<Mission>() on a library class, only Mission remains.
                return Resolve(md, provider, instantiation.Method)
                    .Concat(instantiation.DecodeSignature(provider, null).SelectMany(x => x));
            default:
                // Mostly types of other assemblies, which are of no interest here.
                return [];
        }
    }

    /// <summary>The metadata tokens a method body names (types, fields, methods, signatures).</summary>
    private static IEnumerable<int> BodyTokens(BlobReader il)
    {
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            // Codes run one after another with no separators, so each operand must be skipped by
            // its exact size; one wrong size would make the following operand bytes read as
            // instructions.
            short code = il.ReadByte();
            // 0xFE announces a two-byte code. The cast is unchecked because 0xFE01 does not fit a
            // positive short; it wraps to -511, the key used in s_operands.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (s_operands[code])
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
                    // A switch holds its number of targets and then 4 bytes for each: with 3
                    // targets, 4 bytes are read and 12 skipped.
                    var targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    // These four operand kinds are the ones whose 4-byte value is a metadata token
                    // that Resolve can follow.
                    tokens.Add(il.ReadInt32());
                    break;
                default: // branch targets, 32-bit numbers, strings, call-site signatures
                    il.Offset += 4;
                    break;
            }
        }
        return tokens;
    }

    /// <summary>Decodes a signature into the game's own type definitions it contains.</summary>
    private sealed class Collector : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// An empty array and not the default value, which would throw as soon as it was enumerated
        /// or added to.
        /// </summary>
        private static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        /// <summary>
        /// A type reference points outside this assembly, so it is dropped; this is where string,
        /// List and the engine's types disappear.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        /// <summary>
        /// Arrays, references, pointers and pinned types add no type of their own, so what they
        /// wrap is passed through unchanged.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// The generic type and its arguments are joined: Dictionary&lt;Officer, Perk[]&gt; gives
        /// nothing for Dictionary, then Officer and Perk.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(x => x));
        /// <summary>
        /// A type parameter stands for no particular type; what it is bound to is counted where the
        /// generic is used.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        /// <summary>
        /// Custom modifiers, such as the one the compiler adds for an init accessor, are types too
        /// and are counted with the type they qualify.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) =>
            unmodifiedType.AddRange(modifier);
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(x => x));
    }
}
