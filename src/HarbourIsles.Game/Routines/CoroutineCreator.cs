using System.Collections;
using HarbourIsles.Engine.Routines;

namespace HarbourIsles.Game.Routines;

/// <summary>Starts a routine and returns its handle; a <see cref="CoroutinePool"/> starts its runner routines with it.</summary>
public delegate RoutineHandle CoroutineCreator(IEnumerator routine);
