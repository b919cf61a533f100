/*
 * Turns a built assembly on disk into a graph of which of its namespaces use which others, then
 * lists the cycles in it. Read opens the file and runs a Walker, which first registers the
 * namespaces as nodes and then visits each type, sending the types it meets through VisitEntity to
 * AddEdge. The Walker is also the signature decoder's type provider, so decoding a signature adds
 * edges by callback and the decoded value is thrown away. FindLoops works only on the finished
 * edges: it splits them into strongly connected groups and searches each group breadth first for
 * short loops.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Sandlot.Desktop.Tests.Architecture;

/// <summary>
/// The namespace graph of one built assembly: which of its namespaces (one per folder) each namespace uses,
/// read from the metadata of its types (base types, interfaces, attributes, fields, signatures, locals and
/// the tokens in method bodies). Nested and compiler-made types count for the namespace they sit in.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>
    /// Ordinal sorting keeps loops and printed lines in the same order on any machine or culture. A
    /// namespace that appears as a target is also a key, and the searches index by target without
    /// checking.
    /// </summary>
    private readonly SortedDictionary<string, SortedSet<string>> _edges = new(StringComparer.Ordinal);

    private FolderGraph(string assemblyName) => AssemblyName = assemblyName;

    /// <summary>
    /// Taken from the assembly's metadata, not from the file name. It doubles as the root
    /// namespace: a type counts only if its namespace equals this name or starts with it and a dot.
    /// </summary>
    public string AssemblyName { get; }

    /// <summary>Every namespace of the assembly, with the other namespaces of the assembly it uses.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Edges => _edges;

    public static FolderGraph Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var graph = new FolderGraph(reader.GetString(reader.GetAssemblyDefinition().Name));
        // The walk has to finish before this method returns, because the metadata reader draws on
        // the PE reader that is disposed then. The graph itself keeps only strings, so it outlives
        // both.
        new Walker(reader, pe, graph).Run();
        return graph;
    }

    /// <summary>The loops, each as a path that starts and ends on the same namespace (A → B → A), shortest first.</summary>
    public IReadOnlyList<IReadOnlyList<string>> FindLoops()
    {
        var loops = new List<IReadOnlyList<string>>();
        // Holds the Key of each loop already listed, since a loop of three namespaces can be found
        // from each of its three members.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in StronglyConnected())
        {
            // AddEdge drops self-references, so a component of one namespace cannot hold a loop.
            if (component.Count < 2)
            {
                continue;
            }

            // One shortest loop through every pair of namespaces that use each other directly, then one through each remaining member.
            var members = new HashSet<string>(component, StringComparer.Ordinal);
            foreach (var start in component)
            {
                // The search gives one shortest loop per starting member, not all the loops
                // through it. Breaking a reported loop can therefore bring another to light on the
                // next run.
                var loop = ShortestLoop(start, members);
                if (loop != null && seen.Add(Key(loop)))
                {
                    loops.Add(loop);
                }
            }
        }

        return [.. loops.OrderBy(l => l.Count).ThenBy(l => string.Join(">", l), StringComparer.Ordinal)];
    }

    /// <summary>The graph as lines "A -> B, C", namespaces shortened to their folder.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var (from, targets) in _edges)
        {
            // A namespace that uses no other is still printed, as its bare folder name without an
            // arrow.
            yield return targets.Count == 0
                ? Folder(from)
                : $"{Folder(from)} -> {string.Join(", ", targets.Select(Folder))}";
        }
    }

    /// <summary>A namespace shown as its folder inside the project ("Scene", "Networking/Sync"; the root as ".").</summary>
    public string Folder(string ns) =>
        ns == AssemblyName ? "." : ns.StartsWith(AssemblyName + ".", StringComparison.Ordinal) ? ns[(AssemblyName.Length + 1)..].Replace('.', '/') : ns;

    /// <summary>
    /// Rotates the loop so that it begins at its ordinally smallest name. B → C → A → B loses its
    /// closing B, A is found at index 2, and the key is A&gt;B&gt;C. Direction is kept, so A → C →
    /// B → A gives A&gt;C&gt;B and counts as a different loop.
    /// </summary>
    private static string Key(List<string> loop)
    {
        // The same loop read from another start is the same loop.
        var body = loop.Take(loop.Count - 1).ToList();
        var min = body.IndexOf(body.Min(StringComparer.Ordinal)!);
        return string.Join(">", body.Skip(min).Concat(body.Take(min)));
    }

    /// <summary>
    /// Breadth-first search from start along edges that stay inside members. Nodes are taken in
    /// order of distance, so the first edge back to start closes a loop of the fewest steps; ties
    /// go to the ordinally first route.
    /// </summary>
    private List<string>? ShortestLoop(string start, HashSet<string> members)
    {
        var previous = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var next in _edges[node])
            {
                if (!members.Contains(next))
                {
                    continue;
                }

                if (next == start)
                {
                    var path = new List<string> { start };
                    // Walks the predecessors back from the node that closed the loop. For A → B →
                    // C → A the path is gathered as A, C, B, A and then reversed.
                    for (var at = node; at != start; at = previous[at])
                    {
                        path.Add(at);
                    }

                    path.Add(start);
                    path.Reverse();
                    return path;
                }

                // Only the first arrival at a node is recorded and queued, which keeps the
                // predecessor on a shortest route and makes the search end.
                if (previous.TryAdd(next, node))
                {
                    queue.Enqueue(next);
                }
            }
        }

        // Reached only if start has no way back within members, which cannot happen for a member
        // of a strongly connected group of two or more.
        return null;
    }

    /// <summary>
    /// Groups namespaces that can all reach one another; a namespace in no loop comes back as a
    /// group of one. In the walk, index is the order of first visit and low is the smallest index a
    /// node is known to reach among those still on the stack.
    /// </summary>
    private List<List<string>> StronglyConnected()
    {
        // Tarjan's algorithm over the namespaces.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<List<string>>();
        var counter = 0;

        void Visit(string node)
        {
            index[node] = low[node] = counter++;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in _edges[node])
            {
                if (!index.TryGetValue(next, out var nextIndex))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    // A visited node that has left the stack belongs to a finished group. Letting
                    // it lower this value would stop the current node from closing its own group.
                    low[node] = Math.Min(low[node], nextIndex);
                }
            }

            // Nothing below this node reaches an earlier one still on the stack, so it and
            // everything stacked above it form one complete group.
            if (low[node] == index[node])
            {
                var component = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    component.Add(member);
                }
                while (member != node);
                component.Sort(StringComparer.Ordinal);
                result.Add(component);
            }
        }

        foreach (var node in _edges.Keys)
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }

        return result;
    }

    /// <summary>
    /// Requires from to be registered already, otherwise the lookup throws. Repeated uses collapse
    /// in the set, so an edge says that a use exists, not how often.
    /// </summary>
    private void AddEdge(string from, string to)
    {
        if (from != to)
        {
            _edges[from].Add(to);
        }
    }

    private void AddNode(string ns)
    {
        if (!_edges.ContainsKey(ns))
        {
            _edges[ns] = new SortedSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>Reads the metadata once, collecting for each type the namespaces of the assembly it names.</summary>
    private sealed class Walker : ISignatureTypeProvider<object?, object?>
    {
        private readonly MetadataReader _reader;
        private readonly PEReader _pe;
        private readonly FolderGraph _graph;
        /// <summary>
        /// The namespace that edges are charged to. The decoder callbacks have no other way to know
        /// whose signature is being read, so Run sets it before visiting each type.
        /// </summary>
        private string _from = "";

        public Walker(MetadataReader reader, PEReader pe, FolderGraph graph)
        {
            _reader = reader;
            _pe = pe;
            _graph = graph;
        }

        public void Run()
        {
            // All nodes are registered before any edge, because a type may use a namespace whose
            // own types come later in the table.
            foreach (var handle in _reader.TypeDefinitions)
            {
                if (NamespaceOf(handle) is { } ns)
                {
                    _graph.AddNode(ns);
                }
            }

            foreach (var handle in _reader.TypeDefinitions)
            {
                if (NamespaceOf(handle) is not { } ns)
                {
                    continue;
                }

                _from = ns;
                VisitType(_reader.GetTypeDefinition(handle));
            }
        }

        /// <summary>
        /// Nested types are not descended into here: they have their own rows in the type table, so
        /// Run reaches them itself.
        /// </summary>
        private void VisitType(TypeDefinition type)
        {
            VisitEntity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
            {
                VisitEntity(_reader.GetInterfaceImplementation(implementation).Interface);
            }

            VisitAttributes(type.GetCustomAttributes());
            VisitGenericParameters(type.GetGenericParameters());
            foreach (var fieldHandle in type.GetFields())
            {
                var field = _reader.GetFieldDefinition(fieldHandle);
                field.DecodeSignature(this, null);
                VisitAttributes(field.GetCustomAttributes());
            }

            foreach (var propertyHandle in type.GetProperties())
            {
                var property = _reader.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(this, null);
                VisitAttributes(property.GetCustomAttributes());
            }

            foreach (var eventHandle in type.GetEvents())
            {
                var definition = _reader.GetEventDefinition(eventHandle);
                VisitEntity(definition.Type);
                VisitAttributes(definition.GetCustomAttributes());
            }

            foreach (var methodHandle in type.GetMethods())
            {
                VisitMethod(_reader.GetMethodDefinition(methodHandle));
            }
        }

        private void VisitMethod(MethodDefinition method)
        {
            method.DecodeSignature(this, null);
            VisitAttributes(method.GetCustomAttributes());
            VisitGenericParameters(method.GetGenericParameters());
            foreach (var parameterHandle in method.GetParameters())
            {
                VisitAttributes(_reader.GetParameter(parameterHandle).GetCustomAttributes());
            }

            // Abstract, interface and extern methods have no IL body, which the metadata marks
            // with address 0.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }

            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                _reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            VisitIl(body.GetILReader());
        }

        /// <summary>
        /// Steps through the IL one instruction at a time, following tokens and skipping other
        /// operands. IL has no markers between instructions, so one operand of the wrong length
        /// puts the rest of the body out of step.
        /// </summary>
        private void VisitIl(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                // 0xFE introduces a two-byte opcode: the bytes FE 15 become 0xFE15, the form
                // OperandOf expects.
                if (code == 0xFE)
                {
                    code = 0xFE00 | il.ReadByte();
                }

                switch (OperandOf(code))
                {
                    case Operand.Token:
                        VisitToken(il.ReadInt32());
                        break;
                    case Operand.Switch:
                        // Read the count before taking the offset: the targets follow it.
                        var targets = il.ReadInt32();
                        // Each target takes four bytes, so a switch with 3 targets skips 12 bytes
                        // after its count.
                        il.Offset += 4 * targets;
                        break;
                    // The remaining kinds have their byte length as enum value, so the cast is the
                    // distance to skip, 0 for None.
                    case var size:
                        il.Offset += (int)size;
                        break;
                }
            }
        }

        /// <summary>
        /// A token's high byte names the metadata table and the rest the row. A method or field
        /// defined in this assembly counts as a use of its declaring type.
        /// </summary>
        private void VisitToken(int token)
        {
            var handle = MetadataTokens.EntityHandle(token);
            switch (handle.Kind)
            {
                case HandleKind.MethodDefinition:
                    VisitEntity(_reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    VisitEntity(_reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    VisitMemberReference((MemberReferenceHandle)handle);
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method with its type arguments: the method, then each argument.
                    var instantiation = _reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    VisitMethodEntity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                // The operand of an indirect call, which names only a signature and no method.
                case HandleKind.StandaloneSignature:
                    _reader.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null);
                    break;
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    VisitEntity(handle);
                    break;
                default:
                    break;
            }
        }

        private void VisitMethodEntity(EntityHandle method)
        {
            if (method.Kind == HandleKind.MemberReference)
            {
                VisitMemberReference((MemberReferenceHandle)method);
            }
            else if (method.Kind == HandleKind.MethodDefinition)
            {
                VisitEntity(_reader.GetMethodDefinition((MethodDefinitionHandle)method).GetDeclaringType());
            }
        }

        private void VisitMemberReference(MemberReferenceHandle handle)
        {
            var member = _reader.GetMemberReference(handle);
            // A vararg call site has the method itself as parent. VisitEntity ignores method
            // handles, so the declaring type is looked up first.
            if (member.Parent.Kind == HandleKind.MethodDefinition)
            {
                VisitEntity(_reader.GetMethodDefinition((MethodDefinitionHandle)member.Parent).GetDeclaringType());
            }
            else
            {
                VisitEntity(member.Parent);
            }

            // Field and method signatures are encoded differently, so the decoder has to match the
            // kind of member.
            if (member.GetKind() == MemberReferenceKind.Method)
            {
                member.DecodeMethodSignature(this, null);
            }
            else
            {
                member.DecodeFieldSignature(this, null);
            }
        }

        /// <summary>
        /// An attribute counts through the type that declares its constructor.
        /// </summary>
        private void VisitAttributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var handle in attributes)
            {
                VisitMethodEntity(_reader.GetCustomAttribute(handle).Constructor);
            }
        }

        private void VisitGenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var handle in parameters)
            {
                foreach (var constraint in _reader.GetGenericParameter(handle).GetConstraints())
                {
                    VisitEntity(_reader.GetGenericParameterConstraint(constraint).Type);
                }
            }
        }

        /// <summary>
        /// The funnel for type handles. A definition adds an edge; a specification, such as a
        /// generic instance or an array, is decoded and comes back here through
        /// GetTypeFromDefinition for each type of this assembly inside it. Nil, as for an
        /// interface's base type, and type references add nothing.
        /// </summary>
        private void VisitEntity(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    if (NamespaceOf((TypeDefinitionHandle)handle) is { } ns)
                    {
                        _graph.AddEdge(_from, ns);
                    }

                    break;
                case HandleKind.TypeSpecification:
                    _reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                default:
                    break;
            }
        }

        /// <summary>The namespace a type of this assembly counts for, or null for compiler-made types outside its namespaces.</summary>
        private string? NamespaceOf(TypeDefinitionHandle handle)
        {
            var type = _reader.GetTypeDefinition(handle);
            // Metadata gives a nested type no namespace of its own, so the outermost declaring
            // type decides.
            while (type.IsNested)
            {
                type = _reader.GetTypeDefinition(type.GetDeclaringType());
            }

            var ns = _reader.GetString(type.Namespace);
            // The dot keeps neighbours apart: for an assembly Sandlot.Net, Sandlot.Net.Transport
            // matches and Sandlot.Network does not.
            return ns == _graph.AssemblyName || ns.StartsWith(_graph.AssemblyName + ".", StringComparison.Ordinal) ? ns : null;
        }

        /// <summary>
        /// The point where a decoded signature turns into edges.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            VisitEntity(handle);
            return null;
        }

        /// <summary>
        /// A reference leads to a type outside this assembly, which has no node in the graph.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;

        public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            VisitEntity(handle);
            return null;
        }

        /// <summary>
        /// The decoder has already reported the element type by the time it calls this, so there is
        /// nothing to add. The same holds for the other composite types below.
        /// </summary>
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;

        public object? GetByReferenceType(object? elementType) => null;

        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;

        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;

        /// <summary>
        /// A generic parameter names no type by itself; its constraints are read by
        /// VisitGenericParameters. That is also why a null context is enough throughout.
        /// </summary>
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;

        public object? GetGenericTypeParameter(object? genericContext, int index) => null;

        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;

        public object? GetPinnedType(object? elementType) => null;

        public object? GetPointerType(object? elementType) => null;

        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;

        public object? GetSZArrayType(object? elementType) => null;

        /// <summary>
        /// Maps an opcode to what follows it in the stream. An opcode not listed is taken to have
        /// no operand, so a new one with an operand must be added here or VisitIl loses its place.
        /// </summary>
        private static Operand OperandOf(int code) => code switch
        {
            0x0E or 0x0F or 0x10 or 0x11 or 0x12 or 0x13 or 0x1F or (>= 0x2B and <= 0x37) or 0xDE => Operand.One,
            0x20 or 0x22 or (>= 0x38 and <= 0x44) or 0xDD => Operand.Four,
            0x21 or 0x23 => Operand.Eight,
            0x45 => Operand.Switch,
            0x72 => Operand.Four, // ldstr: a string, not a type
            0x27 or 0x28 or 0x29 or 0x6F or 0x70 or 0x71 or 0x73 or 0x74 or 0x75 or 0x79 or (>= 0x7B and <= 0x81)
                or 0x8C or 0x8D or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0 => Operand.Token,
            0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C => Operand.Token,
            0xFE09 or 0xFE0A or 0xFE0B or 0xFE0C or 0xFE0D or 0xFE0E => Operand.Two,
            0xFE12 or 0xFE19 => Operand.One,
            _ => Operand.None,
        };

        /// <summary>
        /// Values of zero and above are byte counts that VisitIl adds to its offset. The negative
        /// ones are markers that need a case of their own, since adding them would move the reader
        /// backwards.
        /// </summary>
        private enum Operand
        {
            None = 0,
            One = 1,
            Two = 2,
            Four = 4,
            Eight = 8,
            Token = -1,
            Switch = -2,
        }
    }
}
