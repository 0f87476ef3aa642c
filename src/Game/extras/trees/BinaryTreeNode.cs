/*
 * Holds a value and two settable child links, and enforces no order or shape itself. The trees
 * arrange nodes through these links, and their removals may swap values between nodes, so a node
 * reference kept by a caller can later show a different value.
 */
using System.Text;

/// <summary>A node of a <see cref="BinaryTree{T}"/>: a value and up to two children, no parent link.</summary>
public class BinaryTreeNode<T>
{
    private T _value;
    private BinaryTreeNode<T>? _left;
    private BinaryTreeNode<T>? _right;

    public BinaryTreeNode(T value)
    {
        _value = value;
    }

    public BinaryTreeNode(T value, BinaryTreeNode<T>? left, BinaryTreeNode<T>? right)
    {
        _value = value;
        _left = left;
        _right = right;
    }

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    public BinaryTreeNode<T>? LeftChild
    {
        get => _left;
        set => _left = value;
    }

    public BinaryTreeNode<T>? RightChild
    {
        get => _right;
        set => _right = value;
    }

    public bool HasLeftChild => _left != null;

    public bool HasRightChild => _right != null;

    public bool IsLeaf => _left == null && _right == null;

    /// <summary>The number of descendants (the node itself not counted).</summary>
    public int CountNodesBelow()
    {
        // Counts links as they are found, so a leaf gives 0 and a node with two leaves gives 2.
        // The queue keeps long chains from deepening the call stack.
        int count = 0;
        var queue = new Queue<BinaryTreeNode<T>>();
        queue.Enqueue(this);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node._left != null) { count++; queue.Enqueue(node._left); }
            if (node._right != null) { count++; queue.Enqueue(node._right); }
        }
        return count;
    }

    /// <summary>
    /// Shows the direct children's values only, as in "Node: 2 - L: 1 - R: 3"; a missing child's
    /// part is left out.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("Node: ").Append(_value);
        if (_left != null) text.Append(" - L: ").Append(_left._value);
        if (_right != null) text.Append(" - R: ").Append(_right._value);
        return text.ToString();
    }
}
