/// <summary>
/// A binary tree ordered by the values' natural order: smaller-or-equal values go left, greater ones right.
/// </summary>
public class BinarySearchTree<T> : BinaryTree<T>
{
    public BinarySearchTree()
    {
    }

    public BinarySearchTree(T value) : base(value)
    {
    }

    public BinarySearchTree(BinaryTreeNode<T>? root) : base(root)
    {
    }

    /// <summary>The sought or new item first, a node's value second.</summary>
    protected static int CompareValues(T item, T nodeValue) => Comparer<T>.Default.Compare(item, nodeValue);

    public override void Add(T item)
    {
        var added = new BinaryTreeNode<T>(item);
        if (Root == null)
        {
            Root = added;
            return;
        }
        var node = Root;
        while (true)
        {
            if (CompareValues(item, node.Value) <= 0)
            {
                if (node.LeftChild == null) { node.LeftChild = added; return; }
                node = node.LeftChild;
            }
            else
            {
                if (node.RightChild == null) { node.RightChild = added; return; }
                node = node.RightChild;
            }
        }
    }

    public void Insert(T item) => Add(item);

    public override bool Contains(T item) => Find(item) != null;

    /// <summary>The node the search walk finds for the item, or none.</summary>
    public BinaryTreeNode<T>? Find(T item) => Search(item, out _);

    private BinaryTreeNode<T>? Search(T item, out BinaryTreeNode<T>? parent)
    {
        parent = null;
        var node = Root;
        while (node != null)
        {
            if (ValuesEqual(item, node.Value)) return node;
            parent = node;
            node = CompareValues(item, node.Value) <= 0 ? node.LeftChild : node.RightChild;
        }
        return null;
    }

    public override bool Remove(T item)
    {
        var found = Search(item, out var parent);
        if (found == null) return false;
        RemoveNode(found, parent);
        return true;
    }

    /// <summary>Rebuilds the tree by adding its values, in level order, to a fresh tree of the same kind.</summary>
    public virtual void Validate()
    {
        if (Root == null) return;
        var rebuilt = new BinarySearchTree<T>();
        foreach (var v in GetValuesBreadthFirst()) rebuilt.Add(v);
        Root = rebuilt.Root;
    }

    public bool IsValidTree => CheckValidity();

    /// <summary>Compares each node with its direct children only.</summary>
    protected virtual bool CheckValidity()
    {
        foreach (var node in GetNodesBreadthFirst())
        {
            if (node.LeftChild != null && CompareValues(node.LeftChild.Value, node.Value) > 0) return false;
            if (node.RightChild != null && CompareValues(node.RightChild.Value, node.Value) <= 0) return false;
        }
        return true;
    }
}
