/*
 * Checks the popup queue's rules on duplicate ids, readiness and order, and the JSON form in which
 * popup records are read and printed, with each test building its own data and no engine host set
 * up.
 */
using Engine;
using static KelvoCalendar.Tests.Popups_;

namespace KelvoCalendar.Tests;

public class PopupModelTests
{
    [Fact]
    public void The_queue_keeps_the_first_element_of_an_id()
    {
        var queue = new PopupQueue();
        var first = Element(3, ready: false);
        queue.Enqueue(first);
        queue.Enqueue(Element(3, ready: true));

        Assert.Equal(1, queue.Count);
        Assert.Same(first, queue.Peek());
        // The question is asked with a freshly made element, so the match cannot depend on the
        // reference.
        Assert.True(queue.Contains(Element(3)));
    }

    [Fact]
    public void A_queue_built_from_elements_keeps_only_the_ready_ones_in_order()
    {
        // Unlike Enqueue, this constructor drops unready elements: 5 goes for that reason, the
        // second 3 as a duplicate.
        var queue = new PopupQueue(new[] { Element(3), Element(5, ready: false), Element(3), Element(7) });
        Assert.Equal(new[] { 3, 7 }, queue.Select(e => e.popupId));
    }

    [Fact]
    public void Dequeue_then_enqueue_of_the_same_id_goes_to_the_back()
    {
        var queue = new PopupQueue();
        queue.Enqueue(Element(1));
        queue.Enqueue(Element(2));
        var head = queue.Dequeue();
        // Dequeue must have freed id 1, or this would be dropped as a duplicate and leave only 2.
        queue.Enqueue(head);
        Assert.Equal(new[] { 2, 1 }, queue.Select(e => e.popupId));
        queue.Clear();
        Assert.Equal(0, queue.Count);
        Assert.False(queue.Contains(head));
    }

    [Fact]
    public void Records_read_from_the_feed_form()
    {
        var popup = PopupConfig.CreateFromJson(
            "{\"name\":\"Spring\",\"id\":12,\"mainBg\":{\"id\":4,\"url\":\"u\"},\"button\":{\"id\":5,\"positionData\":{\"x\":1.5,\"y\":-2,\"angle\":30},\"label\":\"Go\"}," +
            "\"timer\":{\"id\":6,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"fontSize\":20,\"timerDuration\":24}," +
            "\"trigger\":{\"triggerId\":7,\"conditions\":[{\"popupConstConditionId\":21,\"operatorId\":0,\"param\":\"60\"}]},\"action\":{\"actionId\":2,\"gameId\":9},\"unknown\":1}");

        Assert.Equal(12, popup.id);
        // The record gives mainBg no positionData, which must read as zero position and rotation,
        // not fail.
        Assert.Equal(Vector3.zero, popup.mainBg!.Position);
        Assert.Equal(0f, popup.mainBg.Rotation);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), popup.button!.Position);
        Assert.Equal(30f, popup.button.Rotation);
        Assert.Equal(24, popup.timer!.timerDuration);
        Assert.Equal(0.5f, popup.timer.color.g);
        // Enums travel as numbers: 7 reads as Selection, 21 as Cooldown, 2 as OpenGame.
        Assert.Equal(Trigger.Type.Selection, popup.trigger!.triggerId);
        Assert.Equal(PopupCondition.Type.Cooldown, popup.trigger.conditions![0].popupConstConditionId);
        Assert.Equal(PopupAction.Type.OpenGame, popup.action!.actionId);
    }

    [Fact]
    public void ToString_is_indented_json()
    {
        var text = new PopupAction { actionId = PopupAction.Type.OpenGame, gameId = 9 }.ToString();
        // The line break shows the indentation.
        Assert.Contains("\n", text);
        Assert.Contains("\"actionId\": 2", text);
        Assert.Contains("\"gameId\": 9", text);
    }
}
