namespace Kunaido.Engine.Templates;

/// <summary>One field value; <see cref="File"/> and <see cref="Label"/> name it if setting fails at build.</summary>
internal sealed record FieldAssignment(TemplateMember Member, ValuePlan Value, string File, string Label);
