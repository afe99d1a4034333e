using System.Reflection;

namespace Halvo.Tech;

public static class AssemblyHelpers
{
    /// <summary>A class by its full name: by the name alone, then in the module named by the text
    /// before the first ".", then in each module the game's code refers to; null when nothing matches.</summary>
    public static Type GetType(string TypeName)
    {
        if (string.IsNullOrEmpty(TypeName)) return null;
        var type = Type.GetType(TypeName) ?? typeof(AssemblyHelpers).Assembly.GetType(TypeName);
        if (type != null) return type;
        int dot = TypeName.IndexOf('.');
        if (dot > 0)
        {
            try
            {
                type = Assembly.Load(new AssemblyName(TypeName[..dot])).GetType(TypeName);
                if (type != null) return type;
            }
            catch (Exception) { /* no module of that name: keep looking */ }
        }
        foreach (var name in typeof(AssemblyHelpers).Assembly.GetReferencedAssemblies())
        {
            try
            {
                type = Assembly.Load(name).GetType(TypeName);
                if (type != null) return type;
            }
            catch (Exception) { }
        }
        return null;
    }
}
