namespace Kunaido.Game.Enemies;

/// <summary>
/// One call bound in a level template: a method of a component, with no argument or one fixed argument
/// (for example a door's <c>ObjectMove.Move</c> or an enemy's <c>ChangeForce(true)</c>).
/// </summary>
public sealed class NotificationCall
{
    public Component? target;
    public string method = "";

    /// <summary>Which argument the method takes: "" for none, else "bool", "int", "float" or "string".</summary>
    public string argument = "";
    public bool boolValue;
    public int intValue;
    public float floatValue;
    public string stringValue = "";
}
