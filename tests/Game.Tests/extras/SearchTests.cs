/*
 * Tests search and ordering structures: a heap-based priority queue, an A* path finder, a comparer
 * with an explicit order, and three binary trees. The plain tree fills level by level, the search
 * tree orders its values and the AVL tree also rebalances. Most tests compare traversals with
 * small trees worked out by hand, while AssertAvl rechecks a whole AVL tree after each change in a
 * long seeded run. AStar keeps its search number in static state shared by the path tests, so they
 * compare it with a value they have just read or set.
 */
#pragma warning disable xUnit2017 // the trees' own Contains is what these tests check

public class PriorityQueueTests
{
    [Fact]
    public void DequeuesSmallestFirst()
    {
        var q = new PriorityQueue<int>();
        foreach (var n in new[] { 5, 3, 8, 1 }) q.Enqueue(n);
        Assert.Equal(1, q.Peek());
        Assert.Equal(new[] { 1, 3, 5, 8 }, new[] { q.Dequeue(), q.Dequeue(), q.Dequeue(), q.Dequeue() });
        // An empty queue throws from Dequeue and Peek alike, so a caller has to look at Count
        // first, as the drain loop in the next test does.
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Dequeue());
        Assert.Throws<ArgumentOutOfRangeException>(() => q.Peek());
    }

    [Fact]
    public void RandomSequencesComeOutSorted_WithAComparisonFunction()
    {
        // The fixed seed makes the run repeatable. Drawing 200 numbers from only 50 possible
        // values guarantees duplicates, so ties are covered too.
        var rng = new System.Random(7);
        var q = new PriorityQueue<int>((a, b) => b.CompareTo(a)); // largest first
        var values = Enumerable.Range(0, 200).Select(_ => rng.Next(50)).ToList();
        foreach (var v in values) q.Enqueue(v);
        var drained = new List<int>();
        while (q.Count > 0) drained.Add(q.Dequeue());
        Assert.Equal(values.OrderByDescending(v => v), drained);
    }

    /// <summary>
    /// Records compare by value, so Contains finds a separately built copy, while Assert.Same still
    /// tells two objects apart.
    /// </summary>
    private sealed record Item(int Key, string Tag);

    [Fact]
    public void EqualChildStaysBelowItsParent_CopyToIsHeapOrder()
    {
        // Compares keys only, so both items tie. The later one stays below the first because it is
        // not smaller than its parent.
        var q = new PriorityQueue<Item>(Comparer<Item>.Create((a, b) => a.Key.CompareTo(b.Key)));
        var first = new Item(1, "first");
        q.Enqueue(first);
        q.Enqueue(new Item(1, "second"));
        var heap = new Item[3];
        q.CopyTo(heap, 1);
        Assert.Same(first, heap[1]);
        Assert.True(q.Contains(new Item(1, "second")));
        // Two items from index 1 need a length of 3; this array has room for just one of them.
        Assert.Throws<ArgumentException>(() => q.CopyTo(new Item[2], 1));
    }
}

public class AStarTests
{
    /// <summary>
    /// A hand-built graph node. Its links go one way, and its score object lives as long as the
    /// node, so records of one search are still there when the next begins. Heuristic stays 0
    /// unless set, which leaves the search guided by path cost alone.
    /// </summary>
    private sealed class Node : IAStarNode<Node>
    {
        public readonly string Name;
        public readonly Dictionary<Node, float> Edges = new();
        public float Heuristic;
        private readonly AStarScore<Node> _score = new();

        public Node(string name) => Name = name;

        /// <summary>
        /// Returns the node it was called on, not the target, so chained calls all add links
        /// leaving the same node.
        /// </summary>
        public Node Link(Node other, float cost)
        {
            Edges[other] = cost;
            return this;
        }

        public IEnumerable<Node> GetAStarNeighbours() => Edges.Keys;
        public AStarScore<Node> GetAStarScore() => _score;
        public float GetAStarHeuristic(Node destination) => Heuristic;
        public float GetAStarTraversalCost(Node neighbour) => Edges[neighbour];
        public override string ToString() => Name;
    }

    [Fact]
    public void CheaperDetourBeatsTheDirectStep()
    {
        var s = new Node("s");
        var via = new Node("via");
        var d = new Node("d");
        // The direct step costs 10 and the detour 1 + 1 = 2, so a search that stopped on first
        // seeing d would return the wrong path.
        s.Link(d, 10f).Link(via, 1f);
        via.Link(d, 1f);
        var path = AStar<Node>.FindPath(s, d);
        Assert.Equal(new[] { s, via, d }, path);
        // The path can also be read back from the nodes after the search, since each one's
        // Previous names the node before it.
        for (int i = 1; i < path.Count; i++) Assert.Same(path[i - 1], path[i].GetAStarScore().Previous);
        Assert.Equal(2f, d.GetAStarScore().GScore);
    }

    [Fact]
    public void PathsOnAGridAreShortest()
    {
        // a 6x6 grid with a wall down column 3 except at the top row
        var nodes = new Node[6, 6];
        // The nodes must all exist before the linking loop, which refers to neighbours with higher
        // indices.
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++) nodes[x, y] = new Node($"{x},{y}");
        // Column 3 is closed for y from 0 to 4, so (3,5) is the only way across.
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < 6 && y < 6 && !(x == 3 && y < 5);
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
            {
                if (!Open(x, y)) continue;
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    if (Open(x + dx, y + dy)) nodes[x, y].Link(nodes[x + dx, y + dy], 1f);
                // Steps along x and y to (5,0), the destination used below. With steps of cost 1
                // this never exceeds the true cost, which A* needs to find a shortest path; a new
                // destination needs a new formula here.
                nodes[x, y].Heuristic = Math.Abs(5 - x) + Math.Abs(0 - y);
            }
        var path = AStar<Node>.FindPath(nodes[0, 0], nodes[5, 0]);
        Assert.Equal(16, path.Count); // up 5, across 5, down 5, plus the start
        Assert.Same(nodes[0, 0], path[0]);
        Assert.Same(nodes[5, 0], path[^1]);
        for (int i = 1; i < path.Count; i++) Assert.Contains(path[i], path[i - 1].Edges.Keys);
    }

    [Fact]
    public void SourceAloneNoneAndUnreachable()
    {
        var a = new Node("a");
        var b = new Node("b");
        Assert.Equal(new[] { a }, AStar<Node>.FindPath(a, a));
        int before = AStar<Node>.SearchIndex;
        Assert.Empty(AStar<Node>.FindPath(null, a));
        Assert.Empty(AStar<Node>.FindPath(a, null));
        Assert.False(AStar<Node>.PathExists(null, a));
        // A missing end is answered before a search begins, so the search number has not moved.
        Assert.Equal(before, AStar<Node>.SearchIndex);
        Assert.Empty(AStar<Node>.FindPath(a, b));
        Assert.False(AStar<Node>.PathExists(a, b));
    }

    [Fact]
    public void SearchNumberWrapsAround_AndOldRecordsDoNotLeakIn()
    {
        var s = new Node("s");
        var m = new Node("m");
        var d = new Node("d");
        s.Link(m, 1f);
        m.Link(d, 1f);
        Assert.Equal(3, AStar<Node>.FindPath(s, d).Count);
        // The next search adds one to this and overflows to int.MinValue. The nodes still carry
        // records of the first search, and with the link from s gone, m and d must not count as
        // reached because of them.
        AStar<Node>.SearchIndex = int.MaxValue;
        s.Edges.Clear();
        Assert.Empty(AStar<Node>.FindPath(s, d));
        Assert.Equal(int.MinValue, AStar<Node>.SearchIndex);
    }

    [Fact]
    public void ExplicitOrderPutsLaterListedFirst_UnlistedLast_AbsentFirst()
    {
        // Z is listed last and so sorts first, giving Z, Y, X; the unlisted W follows them, and
        // null goes ahead of everything.
        var comparer = new ExplicitOrderComparer<string?>(new[] { "X", "Y", "Z" });
        var list = new List<string?> { "Y", "W", "Z", "X", null };
        list.Sort(comparer);
        Assert.Equal(new string?[] { null, "Z", "Y", "X", "W" }, list);
    }
}

public class BinaryTreeTests
{
    /// <summary>
    /// Level filling puts 1 at the root, 2 and 3 below it, then 4 and 5 under 2, and 6 and 7 under
    /// 3. The expected lists below follow from this shape.
    /// </summary>
    private static BinaryTree<int> OneToSeven()
    {
        var tree = new BinaryTree<int>();
        tree.AddRange(Enumerable.Range(1, 7));
        return tree;
    }

    [Fact]
    public void AddFillsLevelByLevel_Traversals()
    {
        var tree = OneToSeven();
        Assert.Equal(3, tree.Depth);
        Assert.Equal(7, tree.Count);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, tree.GetValuesBreadthFirst());
        Assert.Equal(new[] { 4, 2, 5, 1, 6, 3, 7 }, tree.GetValuesInOrder());
        var enumerated = new List<int>();
        foreach (var v in tree) enumerated.Add(v); // in-order; LINQ copies would use CopyTo's level order
        Assert.Equal(new[] { 4, 2, 5, 1, 6, 3, 7 }, enumerated);
        Assert.Equal(new[] { 1, 2, 4, 5, 3, 6, 7 }, tree.GetValuesDepthFirst());
        Assert.Equal(new[] { 4, 5, 6, 7 }, tree.GetLeafValues());
    }

    [Fact]
    public void RemovingTheRootTakesTheInOrderPredecessor()
    {
        var tree = OneToSeven();
        // Fetched before the removal to show that the node that held 5 leaves the tree while its
        // value moves up to the root.
        var nodeOf5 = tree.FindBreathFirst(5)!;
        Assert.True(tree.Remove(1));
        Assert.Equal(5, tree.Root!.Value);
        Assert.False(tree.ContainsNode(nodeOf5));
        Assert.True(tree.Remove(3));
        // Removing 1 brings up 5, the value just before it in order. Removing 3 then brings up 6
        // in the same way, which leaves 5 over 2 and 6, with 4 under 2 and 7 under 6.
        Assert.Equal(new[] { 5, 2, 6, 4, 7 }, tree.GetValuesBreadthFirst());
        Assert.False(tree.Remove(42));
    }

    [Fact]
    public void RemoveNodeKeepsTheNodeObjectWithAnotherValue()
    {
        var tree = OneToSeven();
        var two = tree.FindDepthFirst(2)!;
        Assert.True(tree.RemoveNode(two));
        Assert.True(tree.ContainsNode(two));
        // The node stays in place and takes over another value, so a node reference held across a
        // removal may stand for a different item afterwards.
        Assert.NotEqual(2, two.Value);
        Assert.False(tree.Contains(2));
        // A node from outside the tree gives false, whereas null is an argument error.
        Assert.False(tree.RemoveNode(new BinaryTreeNode<int>(9)));
        Assert.Equal("node", Assert.Throws<ArgumentNullException>(() => tree.RemoveNode(null!)).ParamName);
        Assert.Equal("node", Assert.Throws<ArgumentNullException>(() => tree.ContainsNode(null!)).ParamName);
    }

    [Fact]
    public void LeafAndLoneRootRemovals_RemoveAll()
    {
        var tree = OneToSeven();
        tree.Remove(7);
        Assert.Equal(6, tree.Count);
        // The value 7 was a leaf to the right of 3, so the node is simply unhooked and nothing
        // moves up.
        Assert.Null(tree.FindBreathFirst(3)!.RightChild);

        var lone = new BinaryTree<int>(4);
        Assert.True(lone.Remove(4));
        Assert.Null(lone.Root);
        Assert.False(lone.RemoveAll(4));

        var triple = new BinaryTree<int>();
        triple.AddRange(new[] { 2, 1, 2, 3, 2 });
        Assert.Equal(3, triple.CountItems(2));
        Assert.Equal(3, triple.FindAllInOrder(2).Length);
        Assert.True(triple.RemoveAll(2));
        // Sorted before comparing, because the test fixes which values remain and not where they
        // end up.
        Assert.Equal(new[] { 1, 3 }, triple.GetValuesBreadthFirst().Order());
    }

    [Fact]
    public void TextCopyAndEnumeration()
    {
        Assert.Equal("Tree: (0)", new BinaryTree<int>().ToString());
        var tree = new BinaryTree<int>();
        tree.AddRange(new[] { 1, 2 });
        // A child that is missing is left out of its node's line, and no line break follows the
        // last node.
        Assert.Equal("Tree: (2)\nNode: 1 - L: 2\nNode: 2", tree.ToString());

        var target = new int[3];
        tree.CopyTo(target, 1);
        Assert.Equal(new[] { 0, 1, 2 }, target);
        Assert.Throws<ArgumentException>(() => tree.CopyTo(new int[2], 1));

        var e = tree.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }
}

public class SearchTreeTests
{
    [Fact]
    public void EqualValuesGoLeft()
    {
        var tree = new BinarySearchTree<int>();
        tree.AddRange(new[] { 5, 5, 5 });
        // Equal values form a chain to the left, and the validity check accepts an equal left
        // child.
        Assert.Equal(5, tree.Root!.LeftChild!.Value);
        Assert.Equal(5, tree.Root.LeftChild.LeftChild!.Value);
        Assert.True(tree.IsValidTree);
    }

    [Fact]
    public void ValidityLooksAtDirectChildrenOnly()
    {
        // The 7 lies in the left subtree of 5, yet it passes because it is compared only with its
        // parent 3. A true result therefore does not prove that the whole tree is sorted.
        var root = new BinaryTreeNode<int>(5, new BinaryTreeNode<int>(3, null, new BinaryTreeNode<int>(7)), null);
        Assert.True(new BinarySearchTree<int>(root).IsValidTree);
        // An equal value on the right is invalid, which matches insertion sending equals to the
        // left.
        var bad = new BinaryTreeNode<int>(5, null, new BinaryTreeNode<int>(5));
        Assert.False(new BinarySearchTree<int>(bad).IsValidTree);
    }

    [Fact]
    public void ValidateRebuildsByReinsertion()
    {
        var chain = new BinaryTreeNode<int>(1, null, new BinaryTreeNode<int>(2, null, new BinaryTreeNode<int>(3)));
        var tree = new BinarySearchTree<int>(chain);
        tree.Validate();
        Assert.Equal(new[] { 1, 2, 3 }, tree.GetValuesDepthFirst());
        // Putting 1, 2, 3 back in that order builds the same chain, so the plain search tree keeps
        // depth 3.
        Assert.Equal(3, tree.Depth);

        // The constructor takes the nodes as they are, so the chain remains unbalanced until
        // Validate inserts the values again and the rotations lift 2 to the root.
        var avl = new AVLTree<int>(new BinaryTreeNode<int>(1, null, new BinaryTreeNode<int>(2, null, new BinaryTreeNode<int>(3))));
        Assert.False(avl.IsValidTree);
        avl.Validate();
        Assert.Equal(2, avl.Root!.Value);
        Assert.True(avl.IsValidTree);
    }

    [Fact]
    public void SearchWalkFindsAndRemoves()
    {
        var tree = new BinarySearchTree<int>();
        tree.AddRange(new[] { 8, 3, 10, 1, 6, 14, 4, 7 });
        Assert.Equal(6, tree.Find(6)!.Value);
        // The walk goes 8, 3, 6, 4 and then finds no right child, which is where 5 would have to
        // be.
        Assert.Null(tree.Find(5));
        // The node with 3 has children on both sides (1 and 6), the removal case that needs a
        // replacement value.
        Assert.True(tree.Remove(3));
        Assert.False(tree.Contains(3));
        Assert.Equal(new[] { 1, 4, 6, 7, 8, 10, 14 }, tree.GetValuesInOrder());
        Assert.True(tree.IsValidTree);
    }

    /// <summary>
    /// The four orders need the four kinds of rotation: single left, left-right, single right and
    /// right-left. All must end with 2 over 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 3, 1, 2 })]
    [InlineData(new[] { 3, 2, 1 })]
    [InlineData(new[] { 1, 3, 2 })]
    public void AvlRotatesThreeIntoABalancedTriangle(int[] order)
    {
        var tree = new AVLTree<int>();
        tree.AddRange(order);
        Assert.Equal(2, tree.Root!.Value);
        Assert.Equal(1, tree.Root.LeftChild!.Value);
        Assert.Equal(3, tree.Root.RightChild!.Value);
    }

    [Fact]
    public void AvlRemovals()
    {
        var small = new AVLTree<int>();
        small.AddRange(new[] { 2, 1, 3 });
        small.Remove(2);
        Assert.Equal(1, small.Root!.Value);
        Assert.Equal(3, small.Root.RightChild!.Value);

        var tree = new AVLTree<int>();
        tree.AddRange(new[] { 2, 1, 4, 3, 5 });
        // Without 1, the root 2 has nothing on the left and depth 2 on the right. One left
        // rotation lifts 4, and its former left child 3 moves under 2.
        Assert.True(tree.Remove(1));
        Assert.Equal(4, tree.Root!.Value);
        Assert.Equal(2, tree.Root.LeftChild!.Value);
        Assert.Equal(5, tree.Root.RightChild!.Value);
        Assert.Equal(3, tree.Root.LeftChild.RightChild!.Value);
        Assert.False(tree.Remove(42));
    }

    private static void AssertAvl(AVLTree<int> tree, IEnumerable<int> expected)
    {
        // Comparing the in-order values with the sorted list checks contents and overall order
        // together, which IsValidTree alone would not do.
        Assert.Equal(expected.Order(), tree.GetValuesInOrder());
        Assert.True(tree.IsValidTree);
        foreach (var node in tree.GetNodesBreadthFirst())
        {
            // Wraps each child in a plain tree just to measure its depth; a missing child becomes
            // an empty tree. Every node is measured, because a balanced root can hide a lopsided
            // subtree.
            int balance = new BinaryTree<int>(node.RightChild).Depth - new BinaryTree<int>(node.LeftChild).Depth;
            Assert.InRange(balance, -1, 1);
        }
    }

    [Fact]
    public void AvlStaysBalancedEverywhereThroughAscendingAddsAndMixedRemovals()
    {
        var tree = new AVLTree<int>();
        var held = new List<int>();
        // Ascending values are the hard case: without rotations they would form a chain 100 deep.
        for (int i = 1; i <= 100; i++)
        {
            tree.Add(i);
            held.Add(i);
            AssertAvl(tree, held);
        }
        // Six levels hold at most 63 values, so 100 values need at least 7.
        Assert.InRange(tree.Depth, 7, 8);
        var rng = new System.Random(3);
        foreach (var v in Enumerable.Range(1, 100).OrderBy(_ => rng.Next()).Take(70))
        {
            // Switches at random between removal by value and by node. Find cannot return null
            // here, since the drawn values are distinct and each is removed once.
            Assert.True(rng.Next(2) == 0 ? tree.Remove(v) : tree.RemoveNode(tree.Find(v)!));
            held.Remove(v);
            AssertAvl(tree, held);
        }
    }

    [Fact]
    public void BaseRemovalsOfAnAvlTreeRebalanceToo()
    {
        var tree = new AVLTree<int>();
        tree.AddRange(Enumerable.Range(1, 31));
        Assert.True(tree.RemoveAll(16));
        // Taking out 1 to 10 empties most of the left side and forces rebalancing. What remains is
        // 11 to 31 without 16, or 20 values.
        foreach (var v in Enumerable.Range(1, 10)) tree.RemoveAll(v);
        AssertAvl(tree, Enumerable.Range(11, 21).Where(v => v != 16));
    }
}
