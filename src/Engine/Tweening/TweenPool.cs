namespace Engine.Tweening;

/// <summary>Spare tween objects of one kind, so steady tweening allocates nothing.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    static readonly Stack<T> s_spare = new();

    public static T Rent() => s_spare.TryPop(out var core) ? core : new T();

    public static void Return(T core) => s_spare.Push(core);
}
