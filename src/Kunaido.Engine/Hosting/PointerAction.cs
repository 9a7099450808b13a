/*
 * Names a pointer event's action; InputScript.Apply treats all but Up as pressed.
 */
namespace Kunaido.Engine.Hosting;

public enum PointerAction { Down, Move, Up }
