/*
 * Distinguishes three outcomes of a lock attempt; Acquired is the zero default.
 */
namespace Kunaido.Engine.Storage;

public enum DataFolderLockResult { Acquired, InUse, Unavailable }
