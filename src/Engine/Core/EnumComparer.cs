using System.Runtime.CompilerServices;

namespace PaintArena.Engine;

/// <summary>
/// Compares enum values by their numbers. Dictionaries keyed by an enum take it: the precompiled
/// code of the default comparer boxes the key on every lookup (two boxes a lookup), which was a
/// good part of a match's garbage.
/// </summary>
public sealed class EnumComparer<T> : IEqualityComparer<T> where T : unmanaged, Enum
{
    public static readonly EnumComparer<T> Instance = new();

    EnumComparer() { }

    public bool Equals(T x, T y) => Number(x) == Number(y);

    public int GetHashCode(T value) => Number(value).GetHashCode();

    static long Number(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
