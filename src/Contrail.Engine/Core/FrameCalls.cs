/*
 * Wraps each life-cycle method of a behaviour in a stateless struct, so a generic pass can take
 * the call as its type argument. Since the arguments are structs, the JIT compiles a separate body
 * for each and can bind Invoke directly. Both members are static, so no instance is needed.
 */
namespace Contrail.Engine;

/// <summary>One life-cycle call of a behaviour, as a type: the runtime's passes are made once per call with no delegate.</summary>
internal interface IFrameCall
{
    static abstract string Name { get; }

    /// <summary>
    /// Checks and catches nothing: a null behaviour throws, and an exception from the behaviour's
    /// method reaches the caller, so filtering and guarding belong to the pass.
    /// </summary>
    static abstract void Invoke(Behaviour b);
}

/// <summary>The life-cycle calls the runtime makes, one type each (see <see cref="IFrameCall"/>).</summary>
internal static class FrameCalls
{
    public struct Awake : IFrameCall
    {
        public static string Name => "Awake";

        public static void Invoke(Behaviour b) => b.Awake();
    }

    public struct OnEnable : IFrameCall
    {
        public static string Name => "OnEnable";

        public static void Invoke(Behaviour b) => b.OnEnable();
    }

    public struct Start : IFrameCall
    {
        public static string Name => "Start";

        public static void Invoke(Behaviour b) => b.Start();
    }

    public struct FixedUpdate : IFrameCall
    {
        public static string Name => "FixedUpdate";

        public static void Invoke(Behaviour b) => b.FixedUpdate();
    }

    public struct Update : IFrameCall
    {
        public static string Name => "Update";

        public static void Invoke(Behaviour b) => b.Update();
    }

    public struct LateUpdate : IFrameCall
    {
        public static string Name => "LateUpdate";

        public static void Invoke(Behaviour b) => b.LateUpdate();
    }

    public struct OnGui : IFrameCall
    {
        /// <summary>
        /// Spelled like the behaviour's method, not like this type, so a nameof on the struct would
        /// give a different string.
        /// </summary>
        public static string Name => "OnGUI";

        public static void Invoke(Behaviour b) => b.OnGUI();
    }

    public struct OnDisable : IFrameCall
    {
        public static string Name => "OnDisable";

        public static void Invoke(Behaviour b) => b.OnDisable();
    }

    public struct OnDestroy : IFrameCall
    {
        public static string Name => "OnDestroy";

        public static void Invoke(Behaviour b) => b.OnDestroy();
    }
}
