namespace Ricochet.Engine.Scene;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the component runs. A disabled script gets no start, frame or physics-step callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached)
            {
                RefreshLive();
            }
        }
    }

    protected internal override bool IsSelfEnabled => _enabled;
}
