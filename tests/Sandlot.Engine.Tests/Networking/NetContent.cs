/*
 * Gives the networking tests a common set of object templates and two scenes, all registered by
 * Setup, which is handed to the room service to prepare each client's world. Service builds a room
 * service with this setup, and View looks up one world's copy of an object by its view id. The
 * templates differ in ownership option and in what they stream, so a test picks its case by
 * picking a name.
 */
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Templates and scenes the networking tests share; every client world registers the same.</summary>
public static class NetContent
{
    public const string Crate = "Crate";
    public const string Takeable = "Takeable";
    public const string Askable = "Askable";
    public const string Streamer = "Streamer";
    public const string Runner = "Runner";
    public const string Poser = "Poser";
    public const string Flagged = "Flagged";

    /// <summary>A weightless ball whose body is streamed with its pose; it keeps its speed.</summary>
    public const string Ball = "Ball";

    /// <summary>The same ball, keeping its spin as well.</summary>
    public const string SpinningBall = "SpinningBall";
    public const string Lobby = "Lobby";
    public const string Arena = "Arena";
    /// <summary>
    /// A fixed id for the view placed in the Arena scene, so worlds that load the scene agree on it
    /// without an instantiation message.
    /// </summary>
    public const int ArenaViewId = 5;

    /// <summary>
    /// Registers before it loads, since loading a scene by name needs the name to be known. On
    /// return the world is in Lobby, with a CallbackProbe there to hear room events.
    /// </summary>
    public static void Setup(World world)
    {
        world.Templates.Register(Crate, w => Networked(w, Crate, OwnershipOption.Fixed));
        world.Templates.Register(Takeable, w => Networked(w, Takeable, OwnershipOption.Takeover));
        world.Templates.Register(Askable, w => Networked(w, Askable, OwnershipOption.Request));
        world.Templates.Register(Streamer, w =>
        {
            var o = Networked(w, Streamer, OwnershipOption.Fixed);
            o.AddComponent<StreamProbe>();
            return o;
        });
        // The animator gets a float, a bool and a trigger before AnimatorSync is added, so the
        // sync component finds the animator and its parameters already in place.
        world.Templates.Register(Runner, w =>
        {
            var o = Networked(w, Runner, OwnershipOption.Takeover);
            o.AddComponent<TransformSync>();
            var animator = o.AddComponent<Animator>();
            animator.AddFloat("Speed");
            animator.AddBool("Grounded");
            animator.AddTrigger("Jump");
            o.AddComponent<AnimatorSync>();
            return o;
        });
        world.Templates.Register(Poser, w =>
        {
            var o = Networked(w, Poser, OwnershipOption.Fixed);
            o.AddComponent<PoseProbe>();
            return o;
        });
        world.Templates.Register(Flagged, w =>
        {
            var o = Networked(w, Flagged, OwnershipOption.Takeover);
            o.AddComponent<TransformSync>();
            o.AddComponent<FlagProbe>();
            return o;
        });
        // The two balls differ in angular drag alone: null leaves the body's own default, while 0f
        // switches it off so that spin does not fade.
        world.Templates.Register(Ball, w => SyncedBall(w, Ball, angularDrag: null));
        world.Templates.Register(SpinningBall, w => SyncedBall(w, SpinningBall, angularDrag: 0f));
        world.Scenes.Register(Lobby, w => new SceneObject(w, "lobby-probe").AddComponent<CallbackProbe>());
        world.Scenes.Register(Arena, w =>
        {
            new SceneObject(w, "arena-probe").AddComponent<CallbackProbe>();
            var altar = new SceneObject(w, "Altar");
            altar.AddComponent<NetworkView>().ViewId = ArenaViewId;
            altar.AddComponent<CallTarget>();
        });
        world.LoadScene(Lobby);
        world.Step();
    }

    /// <summary>
    /// Gravity and drag are off, so a ball that is given a velocity keeps it until something
    /// touches it, and a test can work out where it should be.
    /// </summary>
    private static SceneObject SyncedBall(World world, string name, float? angularDrag)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<NetworkView>().Ownership = OwnershipOption.Takeover;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        // The pattern matches any value that is not null, so 0f is applied as well.
        if (angularDrag is { } drag)
        {
            body.AngularDrag = drag;
        }

        o.AddComponent<SphereCollider>();
        o.AddComponent<TransformSync>();
        o.AddComponent<BodySync>();
        return o;
    }

    /// <summary>
    /// Without a link argument the clients run over the perfect link; a test that needs delay or
    /// loss passes its own options.
    /// </summary>
    public static LocalRoomService Service(int clients, InMemoryLinkOptions? link = null) =>
        new(new LocalRoomServiceOptions { Clients = clients, Setup = Setup, Link = link ?? InMemoryLinkOptions.Perfect });

    /// <summary>The live copy of a view in a world, or null.</summary>
    public static NetworkView? View(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        // The pattern yields null for a missing view, for a destroyed object and for one whose
        // destruction is requested but not yet carried out, so tests see an object as gone from
        // the moment of the request.
        return view is { SceneObject.IsDestroyed: false, SceneObject.DestroyRequested: false } ? view : null;
    }

    /// <summary>
    /// Adds the view before the call target, with the ownership option that makes the difference
    /// between Crate, Takeable and Askable.
    /// </summary>
    private static SceneObject Networked(World world, string name, OwnershipOption ownership)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<NetworkView>().Ownership = ownership;
        o.AddComponent<CallTarget>();
        return o;
    }
}
