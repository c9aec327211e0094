namespace Ardent.Lua;

/// <summary>
/// An object that can outlive its usefulness (a destroyed engine object): once
/// <see cref="IsNull"/> is true the binding pushes it as nil and refuses calls on it.
/// </summary>
public interface ILuaNullable
{
    bool IsNull { get; }
}
