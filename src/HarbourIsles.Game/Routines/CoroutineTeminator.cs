using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Game.Routines;

/// <summary>Stops the routine with that handle; a <see cref="CoroutinePool"/> stops its runner routines with it.</summary>
public delegate void CoroutineTeminator(RoutineHandle routine);
