namespace Kunaido.Engine.Input;

/// <summary>Keyboard keys the game can ask about.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>Either control key, either shift key (the editor's shortcuts), and the delete key.</summary>
    Control, Shift, Delete,
}
