namespace Tintaria.Engine;

/// <summary>A control that does something when pressed (a button).</summary>
public interface IPressable : IScriptControl
{
    void Press();
}
