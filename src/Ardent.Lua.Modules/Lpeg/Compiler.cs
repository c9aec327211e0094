/*
 * Compiles a pattern tree into a Program for a backtracking parsing machine. Compile runs Gen over
 * the tree, appends End and then runs Peephole, which needs all jump targets filled in. Gen hands
 * two facts down: tt, the index of a test that has just checked the next byte, and follow, the
 * bytes that may come after the node. They let choices and repetitions do without a backtrack
 * entry where one byte decides. Forward jumps start with Target -1 and are patched by JumpHere,
 * rule calls by GenGrammar.
 */
using System.Runtime.CompilerServices;
namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// The Test ops look at the next byte without consuming it and jump to Target when it does not fit.
/// </summary>
internal enum Op : byte
{
    Any, AnyN, Char, Set, TestAny, TestChar, TestSet, Span, Utf, Behind, Ret, End, Choice, Jmp, Call,
    Commit, PartialCommit, BackCommit, FailTwice, Fail, FullCapture, OpenCapture, CloseCapture, CloseRunTime,
}

/// <summary>
/// The meaning of a field depends on Op. FullCapture keeps its length in Target, and Call keeps its
/// rule number in Aux until GenGrammar fills in the target.
/// </summary>
internal struct Instr
{
    public Op Op;
    public CapKind Kind;
    public byte Ch;
    public int Target;  // jump target, or set index for set instructions
    public int Aux;     // count, length, or constant index
    public uint From, To;
}

/// <summary>A compiled pattern: instructions, byte sets and the constants it refers to (by dense index).</summary>
internal sealed class Program
{
    public Instr[] Code = [];
    public Charset[] Sets = [];
    /// <summary>Constant ids, in dense index order (index 1 is Ids[0]).</summary>
    public long[] Ids = [];
}

/// <summary>Generates parsing-machine code from a tree.</summary>
internal sealed class Compiler
{
    /// <summary>
    /// Stands for no instruction: a jump that was left out, or no test before the current node.
    /// </summary>
    private const int NoInst = -1;
    private Instr[] _code = new Instr[64];
    private int _n;
    private readonly List<Charset> _sets = [];
    private readonly List<long> _ids = [];
    private readonly Dictionary<long, int> _idIndex = [];
    /// <summary>
    /// The grammars being generated, innermost last. Labels holds the first instruction of each
    /// rule, Calls the instructions to be linked at the end.
    /// </summary>
    private readonly List<(RuleSet G, int[] Labels, List<int> Calls)> _grammars = [];
    private readonly Func<long, string> _keyText;

    private Compiler(Func<long, string> keyText) => _keyText = keyText;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Program Compile(Node tree, Func<long, string> keyText)
    {
        var c = new Compiler(keyText);
        c.Gen(tree, NoInst, Charset.Full);
        // Besides ending the match, this gives jumps that point past the last generated
        // instruction a real place to land, which Peephole reads.
        c.Emit(new Instr { Op = Op.End });
        c.Peephole();
        return new Program { Code = c._code[..c._n], Sets = [.. c._sets], Ids = [.. c._ids] };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Emit(Instr i)
    {
        if (_n == _code.Length)
        {
            if (_n >= 1 << 26)
                throw new LpegError("pattern code too large");
            Array.Resize(ref _code, _n * 2);
        }
        _code[_n] = i;
        return _n++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EmitJump(Op op) => Emit(new Instr { Op = op, Target = -1 });
    /// <summary>
    /// Points the jump at the next instruction to be emitted. NoInst is ignored, so callers need
    /// not check for a jump they left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void JumpHere(int at) { if (at != NoInst) _code[at].Target = _n; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SetIndex(Charset cs)
    {
        // A program has a handful of sets: a scan beats hashing 32-byte keys.
        var sets = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sets);
        for (int i = 0; i < sets.Length; i++)
            if (sets[i].Equals(cs)) return i;
        _sets.Add(cs);
        return _sets.Count - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ConstIndex(long id)
    {
        // Id 0 means no constant and keeps index 0, so real indexes start at 1: the ids 90, 7, 90
        // get 1, 2, 1.
        if (id == 0) return 0;
        if (!_idIndex.TryGetValue(id, out int i))
        {
            _ids.Add(id);
            i = _ids.Count;
            _idIndex[id] = i;
        }
        return i;
    }

    /// <summary>A test that jumps away when the next byte is not in <paramref name="cs"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EmitTest(Charset cs)
    {
        if (cs.IsFull) return EmitJump(Op.TestAny);
        int one = cs.Single();
        if (one >= 0) return Emit(new Instr { Op = Op.TestChar, Ch = (byte)one, Aux = -1, Target = -1 });
        // The jump target lives in Target; the set goes in Aux for tests.
        return Emit(new Instr { Op = Op.TestSet, Aux = SetIndex(cs), Target = -1 });
    }

    /// <summary>
    /// Emits a check that consumes one byte of cs. If the test at tt has just accepted the same
    /// set, the byte is known to fit and a plain Any takes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitCharset(Charset cs, int tt)
    {
        if (tt != NoInst)
        {
            ref var t = ref _code[tt];
            bool same = t.Op switch
            {
                Op.TestAny => cs.IsFull,
                Op.TestChar => cs.Single() == t.Ch,
                Op.TestSet => _sets[t.Aux].Equals(cs),
                _ => false,
            };
            if (same) { Emit(new Instr { Op = Op.Any }); return; }
        }
        if (cs.IsEmpty) { Emit(new Instr { Op = Op.Fail }); return; }
        if (cs.IsFull) { Emit(new Instr { Op = Op.Any }); return; }
        int one = cs.Single();
        if (one >= 0) Emit(new Instr { Op = Op.Char, Ch = (byte)one });
        else Emit(new Instr { Op = Op.Set, Target = SetIndex(cs) });
    }

    /// <summary>The passes recurse on tree depth; a tree too deep for this thread's stack is an error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void EnsureStack()
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LpegError("pattern too deep (more than " + Pattern.MaxDepth + " nested levels)");
    }

    /// <summary>
    /// Emits the code for t. The second part of a sequence is handled by going round the loop, so a
    /// sequence that leans to the right does not deepen the recursion.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gen(Node t, int tt, Charset follow)
    {
        EnsureStack();
        while (true)
        {
            switch (t.Tag)
            {
                case Tag.Char: case Tag.Set: case Tag.False:
                    t.TryCharset(out var cs);
                    EmitCharset(cs, tt);
                    return;
                case Tag.Str:
                {
                    var bytes = t.Bytes!;
                    // The test at tt can cover only the first byte, so the later ones are checked
                    // in full.
                    EmitCharset(Charset.Of(bytes[0]), tt);
                    for (int k = 1; k < bytes.Length; k++)
                        Emit(new Instr { Op = Op.Char, Ch = bytes[k] });
                    return;
                }
                case Tag.Any:
                    if (t.N == 1) EmitCharset(Charset.Full, tt);
                    else Emit(new Instr { Op = Op.AnyN, Aux = t.N });
                    return;
                case Tag.True:
                    return;
                case Tag.Utf:
                    Emit(new Instr { Op = Op.Utf, From = t.From, To = t.To });
                    return;
                case Tag.Seq:
                {
                    // What can follow A is what B can start with, worked out from B and its own
                    // follow set.
                    Analysis.First(t.B!, follow, out var fb);
                    int before = _n;
                    Gen(t.A!, tt, fb);
                    // If A emitted nothing, the position is still the one the test looked at, so
                    // tt holds for B too.
                    if (_n != before) tt = NoInst;
                    t = t.B!;
                    continue;
                }
                case Tag.Choice: GenChoice(t.A!, t.B!, follow); return;
                case Tag.Rep: GenRep(t, follow); return;
                case Tag.Not: GenNot(t.A!); return;
                case Tag.And:
                {
                    // If A fails, the choice leads to the Fail below. If it matches, BackCommit
                    // jumps past that Fail and restores the position, so the node consumes
                    // nothing.
                    int choice = EmitJump(Op.Choice);
                    Gen(t.A!, NoInst, Charset.Full);
                    int back = EmitJump(Op.BackCommit);
                    JumpHere(choice);
                    Emit(new Instr { Op = Op.Fail });
                    JumpHere(back);
                    return;
                }
                case Tag.Behind:
                    Emit(new Instr { Op = Op.Behind, Aux = t.N });
                    t = t.A!;
                    // The position has moved back, so an earlier test says nothing about the byte
                    // that is next now.
                    tt = NoInst;
                    continue;
                case Tag.Capture: GenCapture(t, tt, follow); return;
                case Tag.RunTime:
                    Emit(new Instr { Op = Op.OpenCapture, Kind = CapKind.Runtime, Aux = ConstIndex(t.Key) });
                    Gen(t.A!, tt, Charset.Full);
                    Emit(new Instr { Op = Op.CloseRunTime, Kind = CapKind.Close });
                    return;
                case Tag.Call:
                {
                    // Searches outwards from the innermost grammar, since a rule can call into an
                    // enclosing one. The rule's label may not exist yet, so Aux keeps its number.
                    for (int g = _grammars.Count - 1; g >= 0; g--)
                    {
                        if (_grammars[g].G == t.G)
                        {
                            _grammars[g].Calls.Add(EmitJump(Op.Call));
                            _code[_n - 1].Aux = t.N;
                            return;
                        }
                    }
                    throw new InvalidOperationException("call outside its grammar");
                }
                case Tag.OpenCall:
                    throw new LpegError($"rule '{_keyText(t.Key)}' used outside a grammar");
                case Tag.Grammar: GenGrammar(t.G!); return;
            }
        }
    }

    /// <summary>
    /// Lays out a call to rule 0, a jump over the bodies, and then each body with its Ret. Two
    /// rules give Call 0, Jmp end, body 0, Ret, body 1, Ret, end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenGrammar(RuleSet g)
    {
        var labels = new int[g.Bodies.Length];
        var calls = new List<int>();
        _grammars.Add((g, labels, calls));
        calls.Add(EmitJump(Op.Call));
        _code[_n - 1].Aux = 0;
        int jmp = EmitJump(Op.Jmp);
        for (int r = 0; r < g.Bodies.Length; r++)
        {
            labels[r] = _n;
            // A rule can be called from several places, so nothing is assumed about what follows
            // it.
            Gen(g.Bodies[r], NoInst, Charset.Full);
            Emit(new Instr { Op = Op.Ret });
        }
        JumpHere(jmp);
        // Linking waits until all labels are set, because a rule can call one that comes after it.
        foreach (int c in calls)
            _code[c].Target = labels[_code[c].Aux];
        _grammars.RemoveAt(_grammars.Count - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenChoice(Node p1, Node p2, Charset follow)
    {
        bool e1 = Analysis.First(p1, Charset.Full, out var cs1);
        bool disjoint = false;
        if (!e1 && !Analysis.HeadFail(p1))
        {
            Analysis.First(p2, follow, out var cs2);
            disjoint = cs1.Disjoint(cs2);
        }
        // No choice entry is needed when p1 cannot fail once its first byte fits, or when no byte
        // that starts p1 can start p2. For ab or cd the starts are a and c: test for a, take it,
        // check b and jump to the end; if the test fails, check c and d.
        if (!e1 && (disjoint || Analysis.HeadFail(p1)))
        {
            // test(first p1) -> L1; p1; jmp L2; L1: p2; L2:
            int test = EmitTest(cs1);
            Gen(p1, test, follow);
            // An empty p2 emits no code, so the jump would only lead to the next instruction.
            int jmp = p2.Tag == Tag.True ? NoInst : EmitJump(Op.Jmp);
            JumpHere(test);
            Gen(p2, NoInst, follow);
            JumpHere(jmp);
        }
        else
        {
            // A failed test goes to p2 before the choice entry is pushed, so there is none to
            // remove on that path.
            int test = e1 ? NoInst : EmitTest(cs1);
            int choice = EmitJump(Op.Choice);
            Gen(p1, test, Charset.Full);
            int commit = EmitJump(Op.Commit);
            JumpHere(choice);
            JumpHere(test);
            Gen(p2, NoInst, follow);
            JumpHere(commit);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenRep(Node t, Charset follow)
    {
        var body = t.A!;
        if (t.N == 0 && body.TryCharset(out var span))
        {
            Emit(new Instr { Op = Op.Span, Target = SetIndex(span) });
            return;
        }
        bool e1 = Analysis.First(body, follow, out var cs1);
        if (t.N == 0)
        {
            // Without a choice entry a failure inside the body fails the whole repetition. That
            // gives the right result only if the body cannot fail after its first byte, or if that
            // byte could not start what follows either.
            if (!e1 && (Analysis.HeadFail(body) || cs1.Disjoint(follow)))
            {
                // L: test(first body) -> E; body; jmp L; E:
                int loop = _n;
                int test = EmitTest(cs1);
                // A round is followed either by another round or by what comes after the loop,
                // hence the union.
                Gen(body, test, cs1 | follow);
                Emit(new Instr { Op = Op.Jmp, Target = loop });
                JumpHere(test);
            }
            else
            {
                int test = e1 ? NoInst : EmitTest(cs1);
                int choice = EmitJump(Op.Choice);
                // The loop begins after the test and the choice. PartialCommit updates the one
                // choice entry and jumps back here with an untested byte, so the body gets no tt.
                int loop = _n;
                Gen(body, NoInst, Charset.Full);
                Emit(new Instr { Op = Op.PartialCommit, Target = loop });
                JumpHere(choice);
                JumpHere(test);
            }
            return;
        }
        // At most N repetitions: one choice entry, moved forward after every copy.
        {
            int test = e1 ? NoInst : EmitTest(cs1);
            int choice = EmitJump(Op.Choice);
            // N = 3 gives three copies of the body, with PartialCommit after the first two and
            // Commit after the last. Each PartialCommit aims at the next instruction, so a failure
            // in a later copy keeps what the earlier ones matched.
            for (int i = 1; i < t.N; i++)
            {
                Gen(body, NoInst, Charset.Full);
                int pc = EmitJump(Op.PartialCommit);
                JumpHere(pc);
            }
            Gen(body, NoInst, Charset.Full);
            int commit = EmitJump(Op.Commit);
            JumpHere(choice);
            JumpHere(test);
            JumpHere(commit);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenNot(Node p)
    {
        bool e = Analysis.First(p, Charset.Full, out var cs);
        // If the next byte alone decides, no choice entry is needed: a byte outside the set jumps
        // on, and any other runs into Fail.
        if (!e && Analysis.HeadFail(p))
        {
            int test = EmitTest(cs);
            Emit(new Instr { Op = Op.Fail });
            JumpHere(test);
            return;
        }
        int choice = EmitJump(Op.Choice);
        Gen(p, NoInst, Charset.Full);
        // p has matched, so the node must fail. The choice entry made above has to go first, or
        // the failure would only resume there.
        Emit(new Instr { Op = Op.FailTwice });
        JumpHere(choice);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GenCapture(Node t, int tt, Charset follow)
    {
        int idx = ConstIndex(t.Key);
        // These two kinds carry a plain number, which goes in as it is instead of a constant
        // index.
        int aux = t.Cap is CapKind.Arg or CapKind.Num ? t.N : idx;
        var body = t.A!;
        if (body.Tag == Tag.True)
        {
            Emit(new Instr { Op = Op.FullCapture, Kind = t.Cap, Aux = aux, Target = 0 });
            return;
        }
        int len = Analysis.FixedLen(body);
        // A body of fixed length can be recorded by one instruction after it has matched, as the
        // start lies len bytes back. Captures inside rule this out, because their records would
        // then come before the outer one.
        if (len >= 0 && len < (1 << 20) && !Analysis.HasCaptures(body))
        {
            Gen(body, tt, follow);
            Emit(new Instr { Op = Op.FullCapture, Kind = t.Cap, Aux = aux, Target = len });
            return;
        }
        Emit(new Instr { Op = Op.OpenCapture, Kind = t.Cap, Aux = aux });
        Gen(body, tt, follow);
        Emit(new Instr { Op = Op.CloseCapture, Kind = CapKind.Close });
    }

    /// <summary>
    /// Lists the ops whose Target is an instruction index. In others it can be a set index or a
    /// length, which Peephole must leave alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsJump(Op op) => op is Op.TestAny or Op.TestChar or Op.TestSet or Op.Choice or Op.Jmp
        or Op.Call or Op.Commit or Op.PartialCommit or Op.BackCommit;

    /// <summary>
    /// Follows a chain of Jmp instructions to its end. The guard stops it on a ring of jumps, where
    /// the result is still an instruction of that ring.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FinalTarget(int pc)
    {
        int guard = 0;
        while (_code[pc].Op == Op.Jmp && guard++ < 1000)
            pc = _code[pc].Target;
        return pc;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Peephole()
    {
        for (int i = 0; i < _n; i++)
        {
            ref var ins = ref _code[i];
            if (!IsJump(ins.Op))
                continue;
            int target = FinalTarget(ins.Target);
            // A jump to an instruction that only returns, ends or fails is overwritten with a copy
            // of it, which saves a step.
            if (ins.Op == Op.Jmp && _code[target].Op is Op.Ret or Op.End or Op.Fail or Op.FailTwice)
            {
                ins = _code[target];
                continue;
            }
            ins.Target = target;
            // A call with nothing left to do but return becomes a jump, so the called rule's Ret
            // goes straight back to the outer caller and recursion at the end of a rule piles up
            // no return entries. FinalTarget also finds a Ret that is reached through jumps.
            if (ins.Op == Op.Call && _code[FinalTarget(i + 1)].Op == Op.Ret)
                ins.Op = Op.Jmp;
        }
    }
}
