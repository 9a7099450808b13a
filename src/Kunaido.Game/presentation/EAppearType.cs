/*
 * Three kinds of appearance motion, each pinned to an explicit number.
 */
namespace Kunaido.Game.Presentation;

public enum EAppearType { scale = 0, move = 1, rotate = 2 }
