using Engine;

namespace Vesk;

/// <summary>Publishes the first live component of <typeparamref name="T"/> as <see cref="Instance"/>; later duplicates destroy themselves.</summary>
public abstract class SingletonBehaviour<T> : VeskBehaviour where T : SingletonBehaviour<T>
{
    static T? s_instance;

    /// <summary>The published instance; none once it has been destroyed.</summary>
    public static T? Instance
    {
        get => s_instance.Alive() ? s_instance : null;
        protected set => s_instance = value;
    }

    protected override void Awake()
    {
        if (!s_instance.Alive())
        {
            s_instance = (T)this;
            base.Awake();
        }
        else if (s_instance != this)
        {
            Destroy(this);
        }
    }
}
