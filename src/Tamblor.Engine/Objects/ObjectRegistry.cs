/*
 * Keeps root objects in list order and queues objects for a later detach. ScheduleRemoval only
 * records an object, and FlushRemovals does the detaching, so the request itself leaves the tree
 * as it is. SceneManager calls DestroySceneRoots and then FlushRemovals before it builds the next
 * scene.
 */
namespace Tamblor.Engine;

/// <summary>The root objects of one instance, in draw order, and the objects waiting to leave the tree.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> removals = [];
    private readonly GameInstance game;

    public ObjectRegistry(GameInstance game) => this.game = game;

    public IReadOnlyList<GameObject> Roots => roots;

    public void AddRoot(GameObject obj)
    {
        // A persistent root belongs to no scene; another takes the scene active at this moment.
        obj.Scene = obj.Persistent ? null : game.Scenes.ActiveScene;
        roots.Add(obj);
    }

    public void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public int RootIndex(GameObject obj) => roots.IndexOf(obj);

    public void BringRootToFront(GameObject obj)
    {
        roots.Remove(obj);
        roots.Add(obj);
    }

    public void ScheduleRemoval(GameObject obj) => removals.Add(obj);

    public void FlushRemovals()
    {
        // Count is read anew each turn, so a removal scheduled during the flush is handled too.
        for (var i = 0; i < removals.Count; i++)
        {
            removals[i].DetachFromParentForRemoval();
        }
        removals.Clear();
    }

    /// <summary>Destroys every root of the closing scene; persistent roots stay.</summary>
    public void DestroySceneRoots()
    {
        // Backwards, so a root leaving the list during Destroy does not shift those still to
        // visit.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (!roots[i].Persistent)
            {
                roots[i].Destroy();
            }
        }
    }

    public GameObject? FindRoot(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name && !root.IsDestroyed)
            {
                return root;
            }
        }
        return null;
    }
}
