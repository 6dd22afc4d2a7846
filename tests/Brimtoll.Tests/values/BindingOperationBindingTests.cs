/*
 * Checks how a BindingOperationBinding combines two operand bindings in its int, long, float and
 * text views. Op builds the operation over two RecordingBinding operands whose numeric views are
 * set separately, so a result shows which view was read. Both operands write to the shared
 * _journal under the tags "a" and "b", and the order tests compare that list with the expected
 * reads. The en-US culture is held until Dispose, because the text view is compared with strings
 * such as "-3.5".
 */
namespace Brimtoll.Tests.Values;

public sealed class BindingOperationBindingTests : IDisposable
{
    private readonly CultureScope _culture = new("en-US");
    private readonly List<string> _journal = new();

    /// <summary>
    /// The int view is the low 32 bits of the long argument, so long.MaxValue becomes -1 without
    /// throwing. The float values are independent of the integers, which lets a test pass zeros for
    /// the views it does not read.
    /// </summary>
    private BindingOperationBinding Op(NumberOperations operation, long a, long b, float fa, float fb, PrefTypes type = PrefTypes.Float) => new()
    {
        operation = operation,
        bindingType = type,
        Binding1 = new RecordingBinding { Tag = "a", Journal = _journal, myIntValue = unchecked((int)a), myLongValue = a, myFloatValue = fa, myStringValue = "left" },
        Binding2 = new RecordingBinding { Tag = "b", Journal = _journal, myIntValue = unchecked((int)b), myLongValue = b, myFloatValue = fb, myStringValue = "right" },
    };

    /// <summary>
    /// Integer division truncates toward zero, so 7 / -2 and -7 / 2 both give -3 where the float
    /// view gives -3.5. A zero divisor gives 0 in the three views, not an exception or infinity,
    /// and so do operations with no arithmetic meaning.
    /// </summary>
    [Theory]
    //          operation                 a   b   fa    fb     int  long  float
    [InlineData(NumberOperations.Add, 7, -2, 7f, -2f, 5, 5L, 5f)]
    [InlineData(NumberOperations.Subtract, 7, -2, 7f, -2f, 9, 9L, 9f)]
    [InlineData(NumberOperations.Multiply, 7, -2, 7f, -2f, -14, -14L, -14f)]
    [InlineData(NumberOperations.Divide, 7, -2, 7f, -2f, -3, -3L, -3.5f)]
    [InlineData(NumberOperations.Divide, -7, 2, -7f, 2f, -3, -3L, -3.5f)]
    [InlineData(NumberOperations.Divide, 7, 0, 7f, 0f, 0, 0L, 0f)]
    [InlineData(NumberOperations.Default, 7, 2, 7f, 2f, 0, 0L, 0f)]
    [InlineData(NumberOperations.Equals, 7, 2, 7f, 2f, 0, 0L, 0f)]
    [InlineData(NumberOperations.Append, 7, 2, 7f, 2f, 0, 0L, 0f)]
    [InlineData(NumberOperations.Invert, 7, 2, 7f, 2f, 0, 0L, 0f)]
    public void Arithmetic_in_each_numeric_view(NumberOperations operation, long a, long b, float fa, float fb, int i, long l, float f)
    {
        var op = Op(operation, a, b, fa, fb);
        Assert.Equal((i, l, f), (op.GetIntValue(), op.GetLongValue(), op.GetFloatValue()));
    }

    /// <summary>
    /// 65536 * 65536 is 2^32, whose low 32 bits are 0. int.MinValue / -1 has no int result and
    /// makes plain .NET division throw, so that row requires the wrapped quotient instead.
    /// </summary>
    [Theory]
    [InlineData(NumberOperations.Add, int.MaxValue, 1, int.MinValue)]
    [InlineData(NumberOperations.Subtract, int.MinValue, 1, int.MaxValue)]
    [InlineData(NumberOperations.Multiply, 65536, 65536, 0)]
    [InlineData(NumberOperations.Divide, int.MinValue, -1, int.MinValue)]
    [InlineData(NumberOperations.Divide, int.MaxValue, -1, -int.MaxValue)]
    public void Integer_results_wrap_in_32_bits(NumberOperations operation, int a, int b, int expected) =>
        Assert.Equal(expected, Op(operation, a, b, 0, 0).GetIntValue());

    /// <summary>
    /// The same wrapping one size up: 4294967296 is 2^32, its square is 2^64, and the low 64 bits
    /// of that are 0.
    /// </summary>
    [Theory]
    [InlineData(NumberOperations.Add, long.MaxValue, 1, long.MinValue)]
    [InlineData(NumberOperations.Multiply, 4294967296, 4294967296, 0)]
    [InlineData(NumberOperations.Divide, long.MinValue, -1, long.MinValue)]
    public void Long_results_wrap_in_64_bits(NumberOperations operation, long a, long b, long expected) =>
        Assert.Equal(expected, Op(operation, a, b, 0, 0).GetLongValue());

    [Fact]
    public void Float_results_follow_single_precision()
    {
        // 3e39 is beyond the largest float, about 3.4e38, so the product becomes infinity.
        Assert.Equal(float.PositiveInfinity, Op(NumberOperations.Multiply, 0, 0, 3e38f, 10f).GetFloatValue());
        // 16777216 is 2^24, where neighbouring floats lie 2 apart; adding 1 is a tie that rounds
        // back to 2^24. A sum kept in double would give 16777217.
        Assert.Equal(16777216f, Op(NumberOperations.Add, 0, 0, 16777216f, 1f).GetFloatValue());
        // A negative zero divisor is a zero divisor too.
        Assert.Equal(0f, Op(NumberOperations.Divide, 0, 0, 7f, -0f).GetFloatValue());
    }

    [Theory]
    [InlineData("int", new[] { "b.int", "a.int", "b.int" })]
    [InlineData("long", new[] { "b.long", "a.long", "b.long" })]
    [InlineData("float", new[] { "b.float", "a.float", "b.float" })]
    public void Divide_reads_the_divisor_then_the_dividend_then_the_divisor_again(string view, string[] order)
    {
        var op = Op(NumberOperations.Divide, 8, 2, 8f, 2f);
        _ = view switch { "int" => op.GetIntValue(), "long" => op.GetLongValue(), _ => (object)op.GetFloatValue() };
        Assert.Equal(order, _journal);

        // The second operation records into the same list, so the earlier reads must go first.
        _journal.Clear();
        var zero = Op(NumberOperations.Divide, 8, 0, 8f, 0f);
        _ = view switch { "int" => zero.GetIntValue(), "long" => zero.GetLongValue(), _ => (object)zero.GetFloatValue() };
        // A zero divisor ends the division after the first read; the dividend is not touched.
        Assert.Equal([order[0]], _journal);
    }

    [Fact]
    public void Other_operations_read_the_first_operand_first()
    {
        Op(NumberOperations.Subtract, 8, 2, 8f, 2f).GetLongValue();
        Assert.Equal(["a.long", "b.long"], _journal);
    }

    [Fact]
    public void Float_divide_uses_the_second_read_of_the_divisor()
    {
        // Successive reads of the divisor yield 3 and then 2. The first passes the zero test and
        // the second divides: 9 / 2 = 4.5, where reusing the first would give 3.
        var op = Op(NumberOperations.Divide, 0, 0, 9f, 0f);
        ((RecordingBinding)op.Binding2!).Floats = new Queue<float>([3f, 2f]);
        Assert.Equal(4.5f, op.GetFloatValue());
    }

    /// <summary>
    /// Float, Int and Long format the matching numeric view, so Append on a Float is "0". String
    /// joins the operands only for Append; otherwise it falls back to the binding's own text, as
    /// Binding and Parameter do here.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Float, NumberOperations.Divide, "-3.5")]
    [InlineData(PrefTypes.Int, NumberOperations.Divide, "-3")]
    [InlineData(PrefTypes.Long, NumberOperations.Multiply, "-14")]
    [InlineData(PrefTypes.Bool, NumberOperations.Add, "True")]
    [InlineData(PrefTypes.Float, NumberOperations.Append, "0")]
    [InlineData(PrefTypes.String, NumberOperations.Append, "leftright")]
    [InlineData(PrefTypes.String, NumberOperations.Add, "own")]
    [InlineData(PrefTypes.Binding, NumberOperations.Append, "own")]
    [InlineData(PrefTypes.Parameter, NumberOperations.Add, "own")]
    public void The_text_view_depends_on_the_binding_type(PrefTypes type, NumberOperations operation, string text)
    {
        var op = Op(operation, 7, -2, 7f, -2f, type);
        op.myStringValue = "own";
        op.myBoolValue = true;
        Assert.Equal(text, op.GetStringValue());
    }

    [Fact]
    public void A_string_typed_sum_still_adds_in_the_float_view()
    {
        // The operands' ints would add up to 3, so 3.5 can only come from their floats. The
        // binding's own text is left unset and must read as empty, not null.
        var op = Op(NumberOperations.Add, 1, 2, 1.5f, 2f, PrefTypes.String);
        Assert.Equal("", op.GetStringValue());
        Assert.Equal(3.5f, op.GetFloatValue());
    }

    public void Dispose() => _culture.Dispose();
}
