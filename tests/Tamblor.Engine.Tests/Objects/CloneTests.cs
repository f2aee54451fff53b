/*
 * Checks that cloning an object copies its subtree and components, redirects references within it,
 * and leaves the template untouched. The constructor builds a board with a pawn and two children,
 * and links their Linked components to each other and to the board. Tests clone the pawn inside
 * host.Run, then compare both sides or follow the copy's lifecycle hooks in the journal.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Objects;

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject board;
    private readonly GameObject template;
    private readonly GameObject shadow;
    private readonly Linked pawnLinks;
    private readonly Linked shadowLinks;

    public CloneTests()
    {
        board = host.Create("Board");
        template = host.Create("Pawn", board);
        template.LocalPosition = new Vector2(10, 20);
        template.Tint = Color.Red;
        shadow = host.Create("Shadow", template);
        host.Create("Glow", template);
        pawnLinks = host.Add<Linked>(template);
        shadowLinks = host.Add<Linked>(shadow);
        pawnLinks.Target = shadow;
        pawnLinks.Peer = shadowLinks;
        pawnLinks.Outside = board;
        pawnLinks.Scores.Add(1);
        // Mixes an object inside the copied tree with one outside it, so the array must be
        // redirected entry by entry.
        pawnLinks.Parts = [shadow, board];
        // Closes a loop between the two components, so cloning has to cope with references that
        // run both ways.
        shadowLinks.Peer = pawnLinks;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void References_inside_the_copied_tree_point_into_the_copy_also_in_arrays_and_outside_ones_stay()
    {
        var copy = host.Run(() => template.Clone(name: "Pawn 2"));
        var copyShadow = copy.Find("Shadow")!;
        var copyLinks = copy.GetComponent<Linked>()!;

        // The copy joins the template's own parent, after the template, as no other parent is
        // given.
        Assert.Equal(["Pawn", "Pawn 2"], board.Children.Select(c => c.Name));
        Assert.Equal(["Shadow", "Glow"], copy.Children.Select(c => c.Name));
        Assert.Equal((template.LocalPosition, template.Tint), (copy.LocalPosition, copy.Tint));
        Assert.Same(copyShadow, copyLinks.Target);
        Assert.Same(copyShadow.GetComponent<Linked>(), copyLinks.Peer);
        Assert.Same(copyLinks, copyShadow.GetComponent<Linked>()!.Peer);
        Assert.Same(board, copyLinks.Outside);
        // The originals must still point at each other; redirecting in place would break them.
        Assert.Same(shadow, pawnLinks.Target);
        Assert.Same(pawnLinks, shadowLinks.Peer);
        Assert.Equal([copyShadow, board], copyLinks.Parts);
        Assert.Equal([shadow, board], pawnLinks.Parts);

        // Adding to the copy's list must not reach the template, which holds because OnCloned gave
        // the copy its own list.
        copyLinks.Scores.Add(2);
        Assert.Equal([1], pawnLinks.Scores);
    }

    [Fact]
    public void A_copy_wakes_on_its_own_and_a_copy_of_an_inactive_template_waits_to_be_activated()
    {
        host.Add<HookRecorder>(template);
        host.Run(() => template.SetActive(false));
        // Clears the template's own waking and disabling entries, so whatever follows comes from
        // the copy.
        host.TakeJournal();

        var copy = host.Run(() => template.Clone(name: "Copy"));
        // Gives the copy a frame in which it could wake wrongly; being inactive like its template,
        // it must stay silent.
        host.Step();
        Assert.Empty(host.TakeJournal());

        host.Run(() => copy.SetActive(true));
        host.Step();

        Assert.Equal(["Copy.Awake", "Copy.OnEnable", "Copy.Start", "Copy.Update", "Copy.LateUpdate"], host.TakeJournal());
        // Activating the copy must not activate the template.
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// Holds one reference of each kind that cloning must handle: inside the tree, outside it, to a
    /// component, in an array, and a plain list.
    /// </summary>
    private sealed class Linked : Component
    {
        public GameObject? Target { get; set; }

        public GameObject? Outside { get; set; }

        public Linked? Peer { get; set; }

        public GameObject[] Parts { get; set; } = [];

        public List<int> Scores { get; private set; } = [];

        /// <summary>
        /// Replaces the list carried over from the template with a new one of the same values.
        /// Without this, both components would add to one shared list.
        /// </summary>
        protected override void OnCloned() => Scores = [.. Scores];
    }
}
