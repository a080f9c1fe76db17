using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Counts the trigger contacts its object receives and remembers who touched it.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Collider> Others = new();
    public int Count => Others.Count;
    public Action<Collider>? OnContact;

    protected override void OnTriggerContact(Collider other)
    {
        Others.Add(other);
        OnContact?.Invoke(other);
    }
}
