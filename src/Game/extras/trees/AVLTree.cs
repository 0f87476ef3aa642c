/// <summary>
/// A binary search tree that keeps itself balanced by rotations after every insertion and removal. Balances are
/// computed from subtree depths each time (nothing is cached in the nodes).
/// </summary>
public class AVLTree<T> : BinarySearchTree<T>
{
    public AVLTree()
    {
    }

    public AVLTree(T value) : base(value)
    {
    }

    /// <summary>
    /// Adopts the given nodes as they stand, without sorting or balancing them; Validate is the
    /// method that rebuilds them by repeated Add.
    /// </summary>
    public AVLTree(BinaryTreeNode<T>? root) : base(root)
    {
    }

    /// <summary>Depth of the right subtree minus depth of the left: positive is right-heavy.</summary>
    protected int GetBalance(BinaryTreeNode<T> node) => GetDepth(node.RightChild) - GetDepth(node.LeftChild);

    /// <summary>
    /// Lifts the right child into the node's place. The child's left subtree lies between the two
    /// values, so it becomes the node's right subtree and the order holds. Without a node or a
    /// right child nothing changes.
    /// </summary>
    protected void RotateLeft(BinaryTreeNode<T>? node, BinaryTreeNode<T>? parent)
    {
        var right = node?.RightChild;
        if (node == null || right == null) return;
        node.RightChild = right.LeftChild;
        right.LeftChild = node;
        Replace(node, right, parent);
    }

    /// <summary>
    /// Mirror of RotateLeft: the left child rises and hands its right subtree to the node.
    /// </summary>
    protected void RotateRight(BinaryTreeNode<T>? node, BinaryTreeNode<T>? parent)
    {
        var left = node?.LeftChild;
        if (node == null || left == null) return;
        node.LeftChild = left.RightChild;
        left.RightChild = node;
        Replace(node, left, parent);
    }

    /// <summary>
    /// Hangs the risen child where the node hung. A null parent means the node was the root;
    /// otherwise a node that is not the parent's left child is taken to be its right one.
    /// </summary>
    private void Replace(BinaryTreeNode<T> node, BinaryTreeNode<T> by, BinaryTreeNode<T>? parent)
    {
        if (parent == null) Root = by;
        else if (ReferenceEquals(parent.LeftChild, node)) parent.LeftChild = by;
        else parent.RightChild = by;
    }

    /// <summary>
    /// Picks the rotation for a node that is exactly two levels out of balance; other balances
    /// leave it untouched.
    /// </summary>
    protected void Balance(BinaryTreeNode<T> node, BinaryTreeNode<T>? parent, int balance)
    {
        if (balance == -2 && node.LeftChild != null)
        {
            int b = GetBalance(node.LeftChild);
            // A removal can leave the left child at 0: taking 5 from 4(2(1,3),5) gives -2 at 4 and
            // 0 at 2, and one right rotation makes 2(1,4(3)).
            if (b == -1 || b == 0)
            {
                RotateRight(node, parent);
            }
            else if (b == 1)
            {
                // The left child leans the other way, so it is straightened first. Adding 3, 1, 2
                // gives -2 at 3 and 1 at node 1; the first rotation puts 2 above 1, the second
                // puts 2 above 3.
                RotateLeft(node.LeftChild, node);
                RotateRight(node, parent);
            }
        }
        else if (balance == 2 && node.RightChild != null)
        {
            int b = GetBalance(node.RightChild);
            if (b == -1)
            {
                RotateRight(node.RightChild, node);
                RotateLeft(node, parent);
            }
            else if (b == 0 || b == 1)
            {
                RotateLeft(node, parent);
            }
        }
    }

    public override void Add(T item)
    {
        var added = new BinaryTreeNode<T>(item);
        if (Root == null)
        {
            Root = added;
            return;
        }
        var ancestors = new Stack<BinaryTreeNode<T>>();
        var node = Root;
        while (true)
        {
            var next = CompareValues(item, node.Value) <= 0 ? node.LeftChild : node.RightChild;
            if (next == null)
            {
                if (CompareValues(item, node.Value) <= 0) node.LeftChild = added;
                else node.RightChild = added;
                // The new leaf's parent is not pushed: in a balanced tree, filling its free slot
                // leaves it between -1 and 1, so checking starts one level higher.
                break;
            }
            ancestors.Push(node);
            node = next;
        }
        RebalanceUp(ancestors, stopWhenSettled: false);
    }

    public override bool Remove(T item)
    {
        if (Root == null) return false;
        var ancestors = new Stack<BinaryTreeNode<T>>();
        var node = Root;
        while (!ValuesEqual(item, node.Value))
        {
            // Only nodes above the match go on the stack, nearest on top, which is the order the
            // walk back up needs.
            ancestors.Push(node);
            var next = CompareValues(item, node.Value) <= 0 ? node.LeftChild : node.RightChild;
            if (next == null) return false;
            node = next;
        }
        RemoveAndRebalance(node, ancestors);
        return true;
    }

    public override bool RemoveNode(BinaryTreeNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (Root == null) return false;
        var ancestors = new Stack<BinaryTreeNode<T>>();
        var current = Root;
        // Values steer the walk but identity ends it, so a different node with an equal value is
        // passed by to the left.
        while (!ReferenceEquals(current, node))
        {
            ancestors.Push(current);
            var next = CompareValues(node.Value, current.Value) <= 0 ? current.LeftChild : current.RightChild;
            if (next == null) return false;
            current = next;
        }
        RemoveAndRebalance(current, ancestors);
        return true;
    }

    /// <summary>Every removal the base searches start ends in the rebalancing removal.</summary>
    protected override void RemoveNode(BinaryTreeNode<T> node, BinaryTreeNode<T>? parent) => RemoveNode(node);

    private void RemoveAndRebalance(BinaryTreeNode<T> found, Stack<BinaryTreeNode<T>> ancestors)
    {
        // Read before the pushes below, because the structural removal needs the found node's own
        // parent, not the predecessor's.
        var parent = ancestors.Count > 0 ? ancestors.Peek() : null;
        if (found.LeftChild != null && found.RightChild != null)
        {
            // the walk back up starts at the in-order predecessor's parent
            ancestors.Push(found);
            var n = found.LeftChild;
            while (n.RightChild != null)
            {
                ancestors.Push(n);
                n = n.RightChild;
            }
        }
        // The base version must be called here: this class's two-argument override leads back into
        // this method and would recurse without end.
        base.RemoveNode(found, parent);
        RebalanceUp(ancestors, stopWhenSettled: true);
    }

    private void RebalanceUp(Stack<BinaryTreeNode<T>> ancestors, bool stopWhenSettled)
    {
        var current = ancestors.Count > 0 ? ancestors.Pop() : null;
        var parent = ancestors.Count > 0 ? ancestors.Pop() : null;
        while (current != null)
        {
            int balance = GetBalance(current);
            // After a removal, a balance of 1 or -1 means the other side kept the subtree's depth,
            // so nothing above changes. After an insertion it means the subtree grew, so the walk
            // must go on.
            if (stopWhenSettled && Math.Abs(balance) == 1) return;
            if (Math.Abs(balance) == 2) Balance(current, parent, balance);
            current = parent;
            parent = ancestors.Count > 0 ? ancestors.Pop() : null;
        }
    }

    public override void Validate()
    {
        if (Root == null) return;
        // An AVL tree is used so that each Add rebalances. The result consists of new nodes, so
        // node references taken earlier no longer belong to this tree.
        var rebuilt = new AVLTree<T>();
        foreach (var v in GetValuesBreadthFirst()) rebuilt.Add(v);
        Root = rebuilt.Root;
    }

    /// <summary>Only the root's balance is checked.</summary>
    protected override bool CheckValidity() => Root == null || Math.Abs(GetBalance(Root)) < 2;
}
