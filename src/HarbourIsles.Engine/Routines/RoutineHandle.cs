namespace HarbourIsles.Engine.Routines;

/// <summary>
/// Names a started routine. The generation makes an old handle harmless: stopping it never
/// touches a later routine that reuses the same pooled slot. The default value names no routine.
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static RoutineHandle None => default;

    public bool IsNone => Generation == 0;
}
