using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Mono.Cecil;
using Mono.Cecil.Cil;
using CustomAttributeProvider = Mono.Cecil.ICustomAttributeProvider;
using ModuleDefinition = Mono.Cecil.ModuleDefinition;
using TypeDefinition = Mono.Cecil.TypeDefinition;
using TypeReference = Mono.Cecil.TypeReference;
using MethodDefinition = Mono.Cecil.MethodDefinition;
using GenericParameter = Mono.Cecil.GenericParameter;
using SequencePoint = System.Reflection.Metadata.SequencePoint;
using Document = System.Reflection.Metadata.Document;
using TypeSpecification = Mono.Cecil.TypeSpecification;

namespace Cinder.Game.Tests;

/// <summary>
/// Every reference from one type of the game assembly to another, read from the built assembly:
/// base types, interfaces, attributes, fields, properties, events, signatures, generic arguments
/// and constraints, locals, catch types and every type, method or field an instruction names.
/// The folder of a type is the folder of its source file under src/Cinder.Game, read from the
/// assembly's portable PDB: a method's document, or the documents the compiler lists for a type
/// with no method body (interfaces, enums, delegates).
/// </summary>
internal sealed class FolderGraph
{
    public const string Root = "src/Cinder.Game/";

    /// <summary>The layers, low to high; the four screen folders share the top rank.</summary>
    public static readonly IReadOnlyDictionary<string, int> Rank = new Dictionary<string, int>
    {
        ["foundation"] = 0,
        ["state"] = 1,
        ["presentation"] = 2,
        ["services"] = 3,
        ["battle"] = 4, ["growth"] = 4, ["shop"] = 4, ["flow"] = 4,
    };

    /// <summary>The top rank: the screen folders, which name each other only through interfaces.</summary>
    public const int PeerRank = 4;

    /// <summary>
    /// The composition root, which alone may name another screen folder's classes: the wiring
    /// itself, the scene "Main" that puts the title and the game view under one switcher, and the
    /// table of every popup type's template builder.
    /// </summary>
    public static readonly IReadOnlySet<string> CompositionRoot = new HashSet<string>(StringComparer.Ordinal)
    {
        "flow/GameComposition.cs",
        "flow/FlowScenes.cs",
        "flow/PopupTemplateTable.cs",
    };

    /// <summary>One reference: the file holding it, the type it is in, and the type it names (an interface or not).</summary>
    public sealed record Edge(string File, string FromType, string ToFolder, string ToType, bool ToInterface = false)
    {
        public string FromFolder => Folder(File);
        public string Key => $"{File}: {FromType} -> {ToType}";
        public override string ToString() => $"{Key} ({ToFolder})";
    }

    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private readonly ModuleDefinition module;
    private readonly Dictionary<uint, string> methodFile = new();
    /// <summary>For a method written in several files (a constructor running the field initialisers of each part), the file of each stretch of its code by IL offset.</summary>
    private readonly Dictionary<uint, List<(int Offset, string File)>> methodStretches = new();
    private readonly Dictionary<uint, List<string>> typeFiles = new();
    private readonly HashSet<Edge> edges = new();

    public IReadOnlyCollection<Edge> Edges => edges;

    /// <summary>Types whose files lie in folders of different ranks, or in no known folder.</summary>
    public List<string> Misplaced { get; } = new();

    public FolderGraph(string assemblyPath)
    {
        ReadDocuments(Path.ChangeExtension(assemblyPath, ".pdb"));
        module = ModuleDefinition.ReadModule(assemblyPath);
        foreach (var type in module.GetTypes()) CheckPlacement(type);
        foreach (var type in module.GetTypes()) Walk(type);
    }

    public static string Folder(string file) => file.Split('/')[0];

    /// <summary>Counts of edges from folder to folder (type-to-type references, per file).</summary>
    public SortedDictionary<(string From, string To), int> FolderCounts()
    {
        var counts = new SortedDictionary<(string, string), int>();
        foreach (var e in edges)
        {
            if (e.FromFolder == e.ToFolder) continue;
            counts[(e.FromFolder, e.ToFolder)] = counts.GetValueOrDefault((e.FromFolder, e.ToFolder)) + 1;
        }
        return counts;
    }

    /// <summary>The edges against the direction: a lower folder naming a type of a higher one.</summary>
    public IEnumerable<Edge> BackEdges() => edges
        .Where(e => Rank.TryGetValue(e.FromFolder, out var from) && Rank.TryGetValue(e.ToFolder, out var to) && to > from)
        .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.FromType, StringComparer.Ordinal)
        .ThenBy(e => e.ToType, StringComparer.Ordinal);

    /// <summary>
    /// The edges between two screen folders that name a class, struct, enum or delegate of the
    /// other (anything but an interface it declares), outside the composition root.
    /// </summary>
    public IEnumerable<Edge> PeerEdges() => edges
        .Where(e => e.FromFolder != e.ToFolder && !e.ToInterface && !CompositionRoot.Contains(e.File)
                    && Rank.GetValueOrDefault(e.FromFolder, -1) == PeerRank && Rank.GetValueOrDefault(e.ToFolder, -1) == PeerRank)
        .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.FromType, StringComparer.Ordinal)
        .ThenBy(e => e.ToType, StringComparer.Ordinal);

    /// <summary>A folder-by-folder table of the counts, for the test's output.</summary>
    public string Table()
    {
        var folders = Rank.Keys.ToList();
        var counts = FolderCounts();
        var w = new StringWriter();
        w.WriteLine("from \\ to     " + string.Concat(folders.Select(f => f[..Math.Min(6, f.Length)].PadLeft(7))));
        foreach (var from in folders)
        {
            w.Write(from.PadRight(14));
            foreach (var to in folders)
                w.Write((from == to ? "." : counts.GetValueOrDefault((from, to)).ToString()).PadLeft(7));
            w.WriteLine();
        }
        return w.ToString();
    }

    private void ReadDocuments(string pdbPath)
    {
        using var stream = File.OpenRead(pdbPath);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var pdb = provider.GetMetadataReader();
        string Name(DocumentHandle h)
        {
            var full = pdb.GetString(pdb.GetDocument(h).Name).Replace('\\', '/');
            var at = full.LastIndexOf("/" + Root, StringComparison.Ordinal);
            return at < 0 ? full : full[(at + Root.Length + 1)..];
        }
        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            var doc = info.Document;
            if (doc.IsNil)
            {
                foreach (var sp in info.GetSequencePoints()) { doc = sp.Document; break; }
            }
            if (doc.IsNil) continue;
            var rid = (uint)MetadataTokens.GetRowNumber(handle);
            methodFile[rid] = Name(doc);
            if (info.Document.IsNil)
            {
                var stretches = new List<(int, string)>();
                foreach (var sp in info.GetSequencePoints())
                    if (!sp.IsHidden || stretches.Count == 0) stretches.Add((sp.Offset, Name(sp.Document)));
                methodStretches[rid] = stretches;
            }
        }
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var cdi = pdb.GetCustomDebugInformation(handle);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(cdi.Kind) != TypeDefinitionDocuments) continue;
            var row = (uint)MetadataTokens.GetRowNumber((TypeDefinitionHandle)cdi.Parent);
            var blob = pdb.GetBlobReader(cdi.Value);
            var list = new List<string>();
            while (blob.RemainingBytes > 0) list.Add(Name(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())));
            typeFiles[row] = list;
        }
    }

    /// <summary>The files a type is written in (a nested type without bodies: its outer type's).</summary>
    private List<string> FilesOf(TypeDefinition type)
    {
        var files = new List<string>();
        if (typeFiles.TryGetValue(type.MetadataToken.RID, out var listed)) files.AddRange(listed);
        foreach (var m in type.Methods)
            if (methodFile.TryGetValue(m.MetadataToken.RID, out var f) && !files.Contains(f)) files.Add(f);
        if (files.Count == 0 && type.DeclaringType != null) return FilesOf(type.DeclaringType);
        // The compiler lists no document for a type whose nested types have bodies: theirs count.
        if (files.Count == 0)
            foreach (var nested in type.NestedTypes)
            foreach (var f in OwnFiles(nested))
                if (!files.Contains(f)) files.Add(f);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private IEnumerable<string> OwnFiles(TypeDefinition type)
    {
        if (typeFiles.TryGetValue(type.MetadataToken.RID, out var listed)) foreach (var f in listed) yield return f;
        foreach (var m in type.Methods)
            if (methodFile.TryGetValue(m.MetadataToken.RID, out var f)) yield return f;
        foreach (var nested in type.NestedTypes)
        foreach (var f in OwnFiles(nested)) yield return f;
    }

    private static bool Generated(TypeDefinition type) =>
        type.Name.StartsWith('<') || type.CustomAttributes.Any(a =>
            a.AttributeType.FullName is "System.Runtime.CompilerServices.CompilerGeneratedAttribute"
                or "Microsoft.CodeAnalysis.EmbeddedAttribute");

    /// <summary>The type a reader would name: the first outer type written by hand.</summary>
    private static TypeDefinition Written(TypeDefinition type)
    {
        while (type.DeclaringType != null && Generated(type)) type = type.DeclaringType;
        return type;
    }

    private static string NameOf(TypeDefinition type) => Written(type).FullName.Replace('/', '.');

    /// <summary>
    /// The folder a referenced type belongs to: that of most of its files (a type split across
    /// layers is an offence of its own; on a tie the higher folder counts).
    /// </summary>
    private string? FolderOf(TypeDefinition type)
    {
        var files = FilesOf(type);
        if (files.Count == 0) return null;
        return files.GroupBy(Folder).OrderByDescending(g => g.Count())
            .ThenByDescending(g => Rank.GetValueOrDefault(g.Key, -1)).First().Key;
    }

    private void CheckPlacement(TypeDefinition type)
    {
        // Nested types are written where their outer type is; generated ones have no home.
        if (type.DeclaringType != null || Generated(type) || type.Name == "<Module>") return;
        var files = FilesOf(type);
        if (files.Count == 0)
        {
            if (!Generated(type)) Misplaced.Add($"{type.FullName}: no source file in the symbols");
            return;
        }
        var unknown = files.Where(f => !Rank.ContainsKey(Folder(f))).ToList();
        if (unknown.Count > 0) Misplaced.Add($"{type.FullName}: in no layer folder ({string.Join(", ", unknown)})");
        var ranks = files.Select(f => Rank.GetValueOrDefault(Folder(f), -1)).Distinct().ToList();
        if (ranks.Count > 1) Misplaced.Add($"{type.FullName}: split across layers ({string.Join(", ", files)})");
    }

    private void Walk(TypeDefinition type)
    {
        var files = FilesOf(type);
        if (files.Count == 0) return;
        var majority = FolderOf(type);
        var inMajority = files.Where(f => Folder(f) == majority).ToList();
        var home = inMajority.FirstOrDefault(f => Path.GetFileName(f) == Written(type).Name + ".cs") ?? inMajority[0];
        var from = NameOf(type);

        void Add(string file, TypeReference? reference)
        {
            foreach (var target in Targets(reference))
            {
                var folder = FolderOf(target);
                if (folder == null) continue;
                if (Written(target) == Written(type)) continue;
                edges.Add(new Edge(file, from, folder, NameOf(target), Written(target).IsInterface));
            }
        }
        void Attributes(string file, CustomAttributeProvider provider)
        {
            if (!provider.HasCustomAttributes) return;
            foreach (var a in provider.CustomAttributes)
            {
                Add(file, a.AttributeType);
                foreach (var arg in a.ConstructorArguments.Concat(a.Fields.Concat(a.Properties).Select(n => n.Argument)))
                {
                    Add(file, arg.Type);
                    if (arg.Value is TypeReference t) Add(file, t);
                }
            }
        }
        void GenericParameters(string file, IGenericParameterProvider provider)
        {
            foreach (var gp in provider.GenericParameters)
            {
                foreach (var c in gp.Constraints) Add(file, c.ConstraintType);
                Attributes(file, gp);
            }
        }

        Add(home, type.BaseType);
        foreach (var i in type.Interfaces) Add(home, i.InterfaceType);
        Attributes(home, type);
        GenericParameters(home, type);
        foreach (var f in type.Fields)
        {
            // The symbols place no field in a file: a field of a type written in several files is named.
            var file = files.Count == 1 ? home : $"{majority}/{Written(type).Name}*.cs (field {f.Name})";
            Add(file, f.FieldType);
            Attributes(file, f);
        }
        foreach (var p in type.Properties)
        {
            var file = FileOfMethod(p.GetMethod ?? p.SetMethod, home);
            Add(file, p.PropertyType);
            foreach (var prm in p.Parameters) Add(file, prm.ParameterType);
            Attributes(file, p);
        }
        foreach (var ev in type.Events)
        {
            var file = FileOfMethod(ev.AddMethod, home);
            Add(file, ev.EventType);
            Attributes(file, ev);
        }
        foreach (var m in type.Methods)
        {
            var file = FileOfMethod(m, home);
            Add(file, m.ReturnType);
            Attributes(file, m);
            Attributes(file, m.MethodReturnType);
            GenericParameters(file, m);
            foreach (var prm in m.Parameters)
            {
                Add(file, prm.ParameterType);
                Attributes(file, prm);
            }
            foreach (var o in m.Overrides) AddMethod(file, o);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(file, v.VariableType);
            foreach (var h in m.Body.ExceptionHandlers) Add(file, h.CatchType);
            methodStretches.TryGetValue(m.MetadataToken.RID, out var stretches);
            foreach (var ins in m.Body.Instructions)
            {
                var at = file;
                if (stretches != null)
                    foreach (var (offset, f) in stretches)
                        if (offset <= ins.Offset) at = f;
                switch (ins.Operand)
                {
                    case TypeReference t: Add(at, t); break;
                    case MethodReference mr: AddMethod(at, mr); break;
                    case FieldReference fr: Add(at, fr.DeclaringType); Add(at, fr.FieldType); break;
                    case CallSite cs:
                        Add(at, cs.ReturnType);
                        foreach (var prm in cs.Parameters) Add(at, prm.ParameterType);
                        break;
                }
            }
        }

        void AddMethod(string file, MethodReference mr)
        {
            Add(file, mr.DeclaringType);
            Add(file, mr.ReturnType);
            foreach (var prm in mr.Parameters) Add(file, prm.ParameterType);
            if (mr is GenericInstanceMethod gim)
                foreach (var a in gim.GenericArguments) Add(file, a);
        }
    }

    private string FileOfMethod(MethodDefinition? m, string home) =>
        m != null && methodFile.TryGetValue(m.MetadataToken.RID, out var f) ? f : home;

    /// <summary>The game's own type definitions a type reference names, generic arguments included.</summary>
    private IEnumerable<TypeDefinition> Targets(TypeReference? reference)
    {
        if (reference == null) yield break;
        switch (reference)
        {
            case GenericInstanceType git:
                foreach (var t in Targets(git.ElementType)) yield return t;
                foreach (var a in git.GenericArguments)
                foreach (var t in Targets(a)) yield return t;
                yield break;
            case RequiredModifierType req:
                foreach (var t in Targets(req.ModifierType)) yield return t;
                foreach (var t in Targets(req.ElementType)) yield return t;
                yield break;
            case OptionalModifierType opt:
                foreach (var t in Targets(opt.ModifierType)) yield return t;
                foreach (var t in Targets(opt.ElementType)) yield return t;
                yield break;
            case FunctionPointerType fp:
                foreach (var t in Targets(fp.ReturnType)) yield return t;
                foreach (var prm in fp.Parameters)
                foreach (var t in Targets(prm.ParameterType)) yield return t;
                yield break;
            case TypeSpecification wrapped: // arrays, by-ref, pointers, pinned
                foreach (var t in Targets(wrapped.ElementType)) yield return t;
                yield break;
            case GenericParameter:
                yield break;
            case TypeDefinition def when def.Module == module:
                yield return def;
                yield break;
        }
    }
}
