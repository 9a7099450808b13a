namespace Kunaido.Engine.Templates;

/// <summary>Lets templates set a non-public field, as they set public fields and properties.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class FieldAttribute : Attribute;
