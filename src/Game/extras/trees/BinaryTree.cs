/*
 * Stores values in linked nodes reached from a single root, which is the only state the tree
 * keeps; count and depth are worked out by walking. Three private lazy walks (level order,
 * pre-order and in-order) feed the array getters, the finders, the enumerators and the text form.
 * Removal by value or by node first locates the parent and then hands over to the protected
 * two-argument RemoveNode, which changes the structure. Subclasses override Add and the removals
 * to keep their own order, and replace Root when they rotate or rebuild. Because the walks read
 * live links, take one of the arrays before changing the tree in a loop.
 */
using System.Collections;
using System.Text;

/// <summary>
/// A binary tree filled level by level, left to right. Traversals and searches walk iteratively (no recursion);
/// enumeration is lazy, in-order, over the live tree. Values compare by their own equality; nodes by identity.
/// </summary>
public class BinaryTree<T> : ICollection<T>
{
    private BinaryTreeNode<T>? _root;

    public BinaryTree()
    {
    }

    public BinaryTree(T value)
    {
        _root = new BinaryTreeNode<T>(value);
    }

    /// <summary>
    /// Takes over the given nodes without copying, so later changes to them through other
    /// references show in this tree.
    /// </summary>
    public BinaryTree(BinaryTreeNode<T>? root)
    {
        _root = root;
    }

    public BinaryTreeNode<T>? Root
    {
        get => _root;
        set => _root = value;
    }

    /// <summary>
    /// Walks the whole tree on each read; the 1 added is the root, which CountNodesBelow leaves
    /// out.
    /// </summary>
    public virtual int Count => _root == null ? 0 : _root.CountNodesBelow() + 1;

    /// <summary>The number of levels: 0 for an empty tree, 1 for a lone root.</summary>
    public int Depth => GetDepth(_root);

    public virtual bool IsReadOnly => false;

    /// <summary>
    /// Default equality, so two nulls match. Search trees stop on this test but steer by the
    /// comparer, so a type's equality and ordering need to agree.
    /// </summary>
    protected static bool ValuesEqual(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    /// <summary>The number of levels of the subtree under a node (0 for none), by a level-order walk.</summary>
    protected static int GetDepth(BinaryTreeNode<T>? node)
    {
        if (node == null) return 0;
        int depth = 0;
        var queue = new Queue<(BinaryTreeNode<T> node, int level)>();
        // Each queued node carries its level, starting at 1 for the subtree's top, so a node with
        // one child and one grandchild gives 3.
        queue.Enqueue((node, 1));
        while (queue.Count > 0)
        {
            var (n, level) = queue.Dequeue();
            if (level > depth) depth = level;
            if (n.LeftChild != null) queue.Enqueue((n.LeftChild, level + 1));
            if (n.RightChild != null) queue.Enqueue((n.RightChild, level + 1));
        }
        return depth;
    }

    // ----- traversals -----

    public BinaryTreeNode<T>[] GetNodesBreadthFirst() => BreadthFirst().ToArray();

    public T[] GetValuesBreadthFirst() => BreadthFirst().Select(n => n.Value).ToArray();

    public BinaryTreeNode<T>[] GetNodesDepthFirst() => DepthFirst().ToArray();

    public T[] GetValuesDepthFirst() => DepthFirst().Select(n => n.Value).ToArray();

    public BinaryTreeNode<T>[] GetNodesInOrder() => InOrder().ToArray();

    public T[] GetValuesInOrder() => InOrder().Select(n => n.Value).ToArray();

    public BinaryTreeNode<T>[] GetLeafNodes() => BreadthFirst().Where(n => n.IsLeaf).ToArray();

    public T[] GetLeafValues() => BreadthFirst().Where(n => n.IsLeaf).Select(n => n.Value).ToArray();

    /// <summary>
    /// Stops at the first hit. With duplicates the finders can return different nodes: if the value
    /// sits in the root's right child and also deeper on the left, this one returns the right child
    /// and FindDepthFirst the deeper node.
    /// </summary>
    public BinaryTreeNode<T>? FindBreathFirst(T item) => BreadthFirst().FirstOrDefault(n => ValuesEqual(n.Value, item));

    public BinaryTreeNode<T>? FindDepthFirst(T item) => DepthFirst().FirstOrDefault(n => ValuesEqual(n.Value, item));

    public BinaryTreeNode<T>? FindInOrder(T item) => InOrder().FirstOrDefault(n => ValuesEqual(n.Value, item));

    public BinaryTreeNode<T>[] FindAllBreathFirst(T item) => BreadthFirst().Where(n => ValuesEqual(n.Value, item)).ToArray();

    public BinaryTreeNode<T>[] FindAllDepthFirst(T item) => DepthFirst().Where(n => ValuesEqual(n.Value, item)).ToArray();

    public BinaryTreeNode<T>[] FindAllInOrder(T item) => InOrder().Where(n => ValuesEqual(n.Value, item)).ToArray();

    public int CountItems(T item) => BreadthFirst().Count(n => ValuesEqual(n.Value, item));

    /// <summary>Whether that very node object is in the tree.</summary>
    public bool ContainsNode(BinaryTreeNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var n in BreadthFirst())
        {
            if (ReferenceEquals(n, node)) return true;
        }
        return false;
    }

    /// <summary>
    /// A node's children are read only when the caller asks for the next node, so links changed in
    /// between are the ones followed.
    /// </summary>
    private IEnumerable<BinaryTreeNode<T>> BreadthFirst()
    {
        if (_root == null) yield break;
        var queue = new Queue<BinaryTreeNode<T>>();
        queue.Enqueue(_root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            yield return node;
            if (node.LeftChild != null) queue.Enqueue(node.LeftChild);
            if (node.RightChild != null) queue.Enqueue(node.RightChild);
        }
    }

    private IEnumerable<BinaryTreeNode<T>> DepthFirst()
    {
        if (_root == null) yield break;
        var stack = new Stack<BinaryTreeNode<T>>();
        stack.Push(_root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            // The right child is pushed first so that the left one is popped first: 2(1,3) comes
            // out as 2, 1, 3.
            if (node.RightChild != null) stack.Push(node.RightChild);
            if (node.LeftChild != null) stack.Push(node.LeftChild);
        }
    }

    private IEnumerable<BinaryTreeNode<T>> InOrder()
    {
        // The stack holds nodes whose left side is still being walked; each is returned once that
        // side is done, then its right side follows. 2(1,3) comes out as 1, 2, 3, which in a
        // search tree is ascending order.
        var stack = new Stack<BinaryTreeNode<T>>();
        var current = _root;
        while (current != null || stack.Count > 0)
        {
            while (current != null)
            {
                stack.Push(current);
                current = current.LeftChild;
            }
            current = stack.Pop();
            yield return current;
            current = current.RightChild;
        }
    }

    // ----- collection -----

    /// <summary>Fills the first free child slot in level order, left before right.</summary>
    public virtual void Add(T item)
    {
        var added = new BinaryTreeNode<T>(item);
        if (_root == null)
        {
            _root = added;
            return;
        }
        var queue = new Queue<BinaryTreeNode<T>>();
        queue.Enqueue(_root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            // Children are queued only when both exist, so the first node with a gap takes the
            // item. Adding a, b, c, d to an empty tree puts d to the left of b.
            if (node.LeftChild == null) { node.LeftChild = added; return; }
            if (node.RightChild == null) { node.RightChild = added; return; }
            queue.Enqueue(node.LeftChild);
            queue.Enqueue(node.RightChild);
        }
    }

    public void AddRange(IEnumerable<T> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Goes through the virtual Add, so a subclass places each value by its own rule.
        foreach (var v in values) Add(v);
    }

    /// <summary>
    /// Only the root link is dropped; a node still held by a caller keeps its children.
    /// </summary>
    public virtual void Clear() => _root = null;

    public virtual bool Contains(T item) => FindBreathFirst(item) != null;

    /// <summary>Writes the values in level order; a copy that does not fit writes nothing.</summary>
    public virtual void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        var values = GetValuesBreadthFirst();
        // Also rejects an index past the end, even for an empty tree, since the room left is then
        // negative. Length 5 with index 3 leaves room for 2 values, so 3 values throw.
        if (array.Length - arrayIndex < values.Length) throw new ArgumentException("The array is too small to hold the tree's values.", nameof(array));
        values.CopyTo(array, arrayIndex);
    }

    /// <summary>Removes the first node in level order that holds the value.</summary>
    public virtual bool Remove(T item)
    {
        if (_root == null) return false;
        // The root is tested apart because it has no parent; null tells RemoveNode so.
        if (ValuesEqual(_root.Value, item))
        {
            RemoveNode(_root, null);
            return true;
        }
        var queue = new Queue<BinaryTreeNode<T>>();
        queue.Enqueue(_root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            // Children are tested from their parent, so the parent that RemoveNode needs is at
            // hand without a parent link in the nodes.
            if (node.LeftChild != null && ValuesEqual(node.LeftChild.Value, item))
            {
                RemoveNode(node.LeftChild, node);
                return true;
            }
            if (node.RightChild != null && ValuesEqual(node.RightChild.Value, item))
            {
                RemoveNode(node.RightChild, node);
                return true;
            }
            if (node.LeftChild != null) queue.Enqueue(node.LeftChild);
            if (node.RightChild != null) queue.Enqueue(node.RightChild);
        }
        return false;
    }

    /// <summary>
    /// Starts a fresh search after each removal, because a removal moves values between nodes and a
    /// continued walk could miss one.
    /// </summary>
    public bool RemoveAll(T item)
    {
        bool removed = false;
        if (_root == null) return false;
        while (Remove(item)) removed = true;
        return removed;
    }

    /// <summary>Removes that very node object (its place may be kept by a node that takes another value).</summary>
    public virtual bool RemoveNode(BinaryTreeNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (_root == null) return false;
        if (ReferenceEquals(node, _root))
        {
            RemoveNode(node, null);
            return true;
        }
        foreach (var n in BreadthFirst())
        {
            if (ReferenceEquals(n.LeftChild, node) || ReferenceEquals(n.RightChild, node))
            {
                // Returning at once matters: the walk is never resumed over the links just
                // changed.
                RemoveNode(node, n);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The structural removal: moves values rather than relinking the parent. A node with two children takes the
    /// value of its in-order predecessor, whose node leaves the tree.
    /// </summary>
    protected virtual void RemoveNode(BinaryTreeNode<T> node, BinaryTreeNode<T>? parent)
    {
        ArgumentNullException.ThrowIfNull(node);
        var left = node.LeftChild;
        var right = node.RightChild;
        if (left == null && right == null)
        {
            // The one case that uses the parent: a leaf can only be unlinked from above, or by
            // clearing the root.
            if (parent == null) _root = null;
            else if (ReferenceEquals(parent.LeftChild, node)) parent.LeftChild = null;
            else parent.RightChild = null;
        }
        else if (left == null || right == null)
        {
            // The node takes its only child's value and then its children, so the child's node
            // drops out holding the removed value. Removing 5 from 5(3(1,4)) leaves 3(1,4) in the
            // same top node, and links from above stay valid.
            var child = left ?? right!;
            (node.Value, child.Value) = (child.Value, node.Value);
            node.LeftChild = child.LeftChild;
            node.RightChild = child.RightChild;
        }
        else
        {
            // Stays null when the left child has no right child and is itself the predecessor.
            BinaryTreeNode<T>? predecessorParent = null;
            var predecessor = left;
            while (predecessor.RightChild != null)
            {
                predecessorParent = predecessor;
                predecessor = predecessor.RightChild;
            }
            (node.Value, predecessor.Value) = (predecessor.Value, node.Value);
            // The predecessor has no right child, so its left subtree can fill its place. Removing
            // 4 from 4(2(1,3),5) moves 3 to the top and clears 2's right link; from 4(2(1),5) it
            // moves 2 up and hangs 1 directly below.
            if (predecessorParent != null) predecessorParent.RightChild = predecessor.LeftChild;
            else node.LeftChild = predecessor.LeftChild;
        }
    }

    // ----- enumeration -----

    public virtual IEnumerator<T> GetEnumerator()
    {
        foreach (var node in InOrder()) yield return node.Value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public IEnumerator<BinaryTreeNode<T>> GetNodeEnumerator() => InOrder().GetEnumerator();

    public override string ToString()
    {
        // The count comes first, then one line per node in level order; an empty tree gives just
        // "Tree: (0)".
        var text = new StringBuilder("Tree: (").Append(Count).Append(')');
        foreach (var node in BreadthFirst()) text.Append('\n').Append(node);
        return text.ToString();
    }
}
