namespace Tikora.Platform;

/// <summary>Called for each active object of a walk; returns false to skip the object's children.</summary>
public delegate bool VisitAction<TState>(GameObject go, ref TState state);
