/*
 * Pins the rules by which TypeDescription decides which script members content may set, a spawn
 * copies and a report can read, and which methods can be found by name. Foe and Brute supply the
 * members and methods for these cases, including a private base field and properties with and
 * without a public setter. Descriptions are asked for by type alone, so no host or world is
 * needed.
 */
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Scene;

public sealed class TypeDescriptionTests
{
    /// <summary>A base script the way game scripts share one: its private fields are set by content and watched.</summary>
    private abstract class Foe : Script
    {
#pragma warning disable CS0414, CS0169 // read through reflection only
        /// <summary>
        /// Reflection on a subclass does not return private fields of its base, so the description
        /// has to visit the base type itself to find this one.
        /// </summary>
        private float see = 3f;
#pragma warning restore CS0414, CS0169
    }

    private sealed class Brute : Foe
    {
        public int health = 2;
        /// <summary>
        /// The attribute bars both copying and setting from content; reading stays possible.
        /// </summary>
        [NotCopied] public int hits = 1;
        public readonly List<int> seen = [];
        public float Speed { get; set; }
        /// <summary>
        /// The private setter keeps content from setting it, while the public getter leaves it
        /// readable.
        /// </summary>
        public int Wounds { get; private set; }

        public event Action? Died;

        public void Hit() => Died?.Invoke();

        public void Hit(int damage) => health -= damage;

        public void Push(float force) => Speed = force;

        public void Push(string how) => Wounds = how.Length;

        /// <summary>
        /// The empty body is enough: overriding the method is what puts its flag into Callbacks.
        /// </summary>
        protected internal override void OnFrame()
        {
        }

        protected internal override void OnTriggerEnter(in Contact contact)
        {
        }
    }

    private sealed class Loner : Script
    {
    }

    // Member, content may set it, a spawned copy takes it, a run report can read it.
    [Theory]
    [InlineData("see", true, true, true)]
    [InlineData("health", true, true, true)]
    [InlineData("hits", false, false, true)]
    [InlineData("seen", false, false, true)]
    [InlineData("Speed", true, false, true)]
    [InlineData("<Speed>k__BackingField", false, true, true)]
    [InlineData("Wounds", false, false, true)]
    [InlineData("Died", false, false, true)]
    [InlineData("Enabled", true, false, true)]
    [InlineData("_enabled", false, true, true)]
    [InlineData("_gameObject", false, false, true)]
    public void ScriptMember_IsSetCopiedAndReadByOneSetOfRules(string name, bool settable, bool copied, bool readable)
    {
        // A property and its backing field share the work: Speed is set through the property and
        // copied through the field, so the value is not copied twice. Enabled and _enabled split
        // the same way. _gameObject is not copied, as a copy belongs to its own object.
        TypeDescription d = TypeDescription.Of(typeof(Brute));
        Assert.Equal(settable, d.Settable(name) is not null);
        Assert.Equal(copied, d.Copied.Any(m => m.Name == name));
        Assert.Equal(readable, d.Readable(name) is not null);
    }

    [Fact]
    public void BaseTypeField_IsReadOnTheSubclass()
    {
        var brute = new GameObject("brute").AddComponent<Brute>();
        Assert.Equal(3f, TypeDescription.Of(typeof(Brute)).Readable("see")!.Get(brute));
    }

    [Theory]
    [InlineData("Hit", null, false, "")]
    [InlineData("Hit", typeof(int), false, "Int32")]
    [InlineData("Push", typeof(int), false, null)]
    [InlineData("Push", typeof(int), true, "Single")]
    [InlineData("Push", typeof(string), false, "String")]
    [InlineData("Push", null, false, null)]
    [InlineData("OnFrame", null, false, null)]
    public void MethodByName_TakesNoArgumentOrOneOfTheExactType(string name, Type? argument, bool intAsFloat, string? parameter)
    {
        // An int matches Hit(int) exactly but neither Push overload, so Push gives null until
        // intAsFloat admits the float one. OnFrame is not found although it takes no argument.
        var method = TypeDescription.Of(typeof(Brute)).Method(name, argument, intAsFloat);
        // The pattern matches exactly one parameter. An empty string therefore means a method
        // without parameters was found, and null means none was.
        Assert.Equal(parameter, method is null ? null : method.GetParameters() is [var p] ? p.ParameterType.Name : "");
    }

    [Fact]
    public void Callbacks_AreTheOverriddenOnes_AndTheDescriptionIsMadeOnceForAllThreads()
    {
        var seen = new TypeDescription[16];
        // No other test here asks for Loner, so the parallel calls can compete to make its first
        // description.
        Parallel.For(0, seen.Length, i => seen[i] = TypeDescription.Of(typeof(Loner)));
        Assert.All(seen, d => Assert.Same(seen[0], d));
        Assert.Equal(ScriptCallbacks.Frame | ScriptCallbacks.TriggerEnter, TypeDescription.Of(typeof(Brute)).Callbacks);
        Assert.Equal(ScriptCallbacks.None, TypeDescription.Of(typeof(Foe)).Callbacks);
    }
}
