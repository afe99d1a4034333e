/*
 * Maps types to source folders through the portable PDB beside the assembly. For each type it
 * tries methods, then constructors, until one has a source document below the root. A type without
 * such code, an enum for instance, gets no entry, so callers must allow for a miss.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace PaintArena.Tests;

/// <summary>The source folder each type of an assembly was written in, read from its debug symbols.</summary>
public static class SourceFolders
{
    /// <summary>Type to its file's folder below <paramref name="root"/> ("battle", "content/scenes"), for types with code.</summary>
    public static Dictionary<Type, string> Of(Assembly assembly, string root)
    {
        string pdb = Path.ChangeExtension(assembly.Location, ".pdb");
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
        var reader = provider.GetMetadataReader();
        var result = new Dictionary<Type, string>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                         .Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)))
            {
                // Debug information is stored row for row with the method definitions, so the
                // method's own token finds it.
                var handle = (MethodDefinitionHandle)MetadataTokens.Handle(m.MetadataToken);
                var debug = reader.GetMethodDebugInformation(handle);
                if (debug.Document.IsNil) continue;
                string file = reader.GetString(reader.GetDocument(debug.Document).Name);
                string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.StartsWith("..") || rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue; // generated code
                // The first match decides, even for a type split over several folders. Closures
                // and iterators are entered under their enclosing type, and a file directly in the
                // root gives "".
                result[ReferenceMap.Written(type)] = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "";
                break;
            }
        }
        return result;
    }
}
