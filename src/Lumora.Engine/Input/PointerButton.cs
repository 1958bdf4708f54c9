namespace Lumora.Engine.Input;

/// <summary>Pointer buttons.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }
