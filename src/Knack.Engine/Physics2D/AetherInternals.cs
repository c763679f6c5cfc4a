using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Knack.Engine.Physics2D;

/// <summary>
/// Everything the 2D layer reaches inside Aether.Physics2D beyond its public surface, in one place.
/// Each accessor was written against <see cref="Version"/> and is called by a test that names it, so
/// that an upgrade which renames or drops one fails there rather than at first use deep in a mirror.
/// </summary>
internal static class AetherInternals
{
    /// <summary>The Aether.Physics2D package version these accessors were written against.</summary>
    public const string Version = "2.2.0";

    /// <summary>
    /// <c>Body._xf</c>: the body's pose as its world holds it; a copy takes it to the bit, where the public
    /// pose round-trips through an angle and comes back an ulp off.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    public static extern ref Transform BodyPose(Body body);

    /// <summary><c>Body._sweep</c>: the centre of mass and angles the solver steps; taken to the bit with the pose.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep BodySweep(Body body);

    /// <summary>
    /// The backing field of <c>Body.ContactList</c>: the head of the body's contact list, relinked so that
    /// a copy's contacts are solved in its original's order.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<ContactList>k__BackingField")]
    public static extern ref ContactEdge? FirstEdge(Body body);

    /// <summary>The backing field of <c>ContactEdge.Next</c>, relinked with the list's head.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Next>k__BackingField")]
    public static extern ref ContactEdge? NextEdge(ContactEdge edge);

    /// <summary>The backing field of <c>ContactEdge.Prev</c>, relinked with the list's head.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Prev>k__BackingField")]
    public static extern ref ContactEdge? PreviousEdge(ContactEdge edge);

    /// <summary>
    /// The backing field of <c>Contact.Next</c>: the next contact in the world's list, relinked so that a
    /// copy's world meets its contacts in its original's order.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Next>k__BackingField")]
    public static extern ref Contact NextContact(Contact contact);

    /// <summary>The backing field of <c>Contact.Prev</c>, relinked with the next one.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Prev>k__BackingField")]
    public static extern ref Contact PreviousContact(Contact contact);

    /// <summary>
    /// <c>Body._sleepTime</c>: how long a body has been still, seconds; a copy takes its original's so
    /// that both fall asleep at the same step.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    public static extern ref float SleepTime(Body body);

    /// <summary>
    /// The backing field of <c>Contact.IsTouching</c>: a copied contact touches as its original does
    /// before the next step has looked at it.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IsTouching>k__BackingField")]
    public static extern ref bool IsTouching(Contact contact);

    /// <summary>
    /// <c>World._invDt0</c>: the inverse of the world's last step length, 1/s, which scales the impulses its
    /// next step starts its contacts with (0 in a world that never stepped); a copy's world takes its
    /// original's, so that their contacts start alike.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invDt0")]
    public static extern ref float LastInverseStep(World world);

    /// <summary>
    /// <c>ContactManager.AddPair</c>: makes the contact between two fixtures' proxies at once, so that a copy
    /// can take over a contact its original's world holds and its own has not found yet.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddPair")]
    public static extern void AddPair(ContactManager manager, int proxyA, int proxyB);

    /// <summary>
    /// <c>ContactManager.Destroy</c>: ends a contact at once, so that a copy drops one its original's world
    /// does not hold (left by an earlier pass between two resting copies, which the step never looks at).
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Destroy")]
    public static extern void DestroyContact(ContactManager manager, Contact contact);

    /// <summary>
    /// <c>DynamicTreeBroadPhase._tree</c>: the tree of a world's fixture proxies, whose enlarged boxes
    /// decide the step at which two fixtures' contact is made (and its bodies woken).
    /// </summary>
    public static DynamicTree<FixtureProxy> ProxyTree(DynamicTreeBroadPhase<FixtureProxy> broadPhase) => Trees<FixtureProxy>.Tree(broadPhase);

    /// <summary><c>DynamicTree.RemoveLeaf</c>: takes a proxy's leaf out of the tree before its box is rewritten.</summary>
    public static void RemoveLeaf(DynamicTree<FixtureProxy> tree, int leaf) => Trees<FixtureProxy>.RemoveLeaf(tree, leaf);

    /// <summary><c>DynamicTree.InsertLeaf</c>: puts a proxy's leaf back under the box it now holds.</summary>
    public static void InsertLeaf(DynamicTree<FixtureProxy> tree, int leaf) => Trees<FixtureProxy>.InsertLeaf(tree, leaf);

    /// <summary>
    /// <c>DynamicTree._nodes</c>, read through a struct laid out as the library's node: the enlarged box
    /// the tree holds for a proxy, so that a copy's proxy can take its original's to the bit. Write it
    /// only while the proxy's leaf is out of the tree.
    /// </summary>
    public static ref AABB FatBox(DynamicTree<FixtureProxy> tree, int proxyId) =>
        ref Unsafe.As<TreeNodeLayout[]>(NodesField.GetValue(tree)!)[proxyId].Box;

    private static readonly System.Reflection.FieldInfo NodesField =
        typeof(DynamicTree<FixtureProxy>).GetField("_nodes", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
        ?? throw new MissingFieldException("DynamicTree", "_nodes");

    /// <summary>Accessors into the library's generic tree types, declared over their type parameter as the runtime asks.</summary>
    private static class Trees<T>
        where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        public static extern ref DynamicTree<T> Tree(DynamicTreeBroadPhase<T> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveLeaf")]
        public static extern void RemoveLeaf(DynamicTree<T> tree, int leaf);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InsertLeaf")]
        public static extern void InsertLeaf(DynamicTree<T> tree, int leaf);
    }

    /// <summary>The library's <c>TreeNode&lt;FixtureProxy&gt;</c>, field for field, so that both lay out alike.</summary>
#pragma warning disable CS0649 // Written only by the library, through the array it is laid over.
    private struct TreeNodeLayout
    {
        public AABB Box;
        public int Child1;
        public int Child2;
        public int Height;
        public int Parent;
        public FixtureProxy UserData;
    }
#pragma warning restore CS0649
}
