namespace Kunaido.Engine.Storage;

/// <summary>Thrown by <see cref="FaultInjectingFileSystem"/> once its simulated process has died; nothing should catch it.</summary>
public sealed class SimulatedCrashException() : Exception("simulated crash");
