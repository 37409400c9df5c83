using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class CloneTests
{
    [Serializable]
    public sealed class Spot { public Transform? point; public int weight; }

    public sealed class Holder : Behaviour
    {
        public Transform? inner;
        public Transform? outside;
        public List<GameObject> parts = [];
        public Spot[] spots = [];
        public int health = 100;
        [SerializeField] int secret;
        int notCopied;
        public Dictionary<string, int> cache = [];
        public int awakeCount;
        public int Secret { get => secret; set => secret = value; }
        public int NotCopied { get => notCopied; set => notCopied = value; }
        protected internal override void Awake() => awakeCount = inner != null ? 1 : -1;
    }

    [Fact]
    public void Copy_redirects_inner_references_keeps_outer_ones_and_wakes_after_fields_are_set()
    {
        using var w = new TestWorld();
        var outside = new GameObject("world").transform;
        var t = GameObject.CreateTemplate("animal");
        var head = new GameObject("head", t.transform);
        head.transform.localPosition = new Vector3(0, 1, 2);
        var h = t.AddComponent<Holder>();
        h.inner = head.transform;
        h.outside = outside;
        h.parts.Add(head);
        h.spots = [new Spot { point = head.transform, weight = 3 }];
        h.health = 55;
        h.Secret = 7;
        h.NotCopied = 9;
        h.cache["x"] = 1;

        var copy = SceneObject.Instantiate(h, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyHead = copy.transform.Find("head")!;
        Assert.Equal("animal(Clone)", copy.gameObject.name);
        Assert.Same(copyHead, copy.inner);
        Assert.Same(outside, copy.outside);
        Assert.Same(copyHead.gameObject, copy.parts[0]);
        Assert.NotSame(h.parts, copy.parts);
        Assert.Same(copyHead, copy.spots[0].point);
        Assert.NotSame(h.spots[0], copy.spots[0]);
        Assert.Equal((55, 7, 0), (copy.health, copy.Secret, copy.NotCopied));
        Assert.Empty(copy.cache);
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(new Vector3(10, 1, 2), copyHead.position);
        Assert.True(copy.gameObject.activeInHierarchy);
        Assert.False(t.activeInHierarchy);
    }
}

public class CloneUiTests
{
    [Fact]
    public void Copies_keep_ui_state_held_behind_properties()
    {
        using var w = new TestWorld();
        var t = GameObject.CreateTemplate<RectTransform>("row");
        var rt = (RectTransform)t.transform;
        rt.anchorMin = new System.Numerics.Vector2(0, 1);
        rt.sizeDelta = new System.Numerics.Vector2(300, 40);
        var label = t.AddComponent<Text>();
        label.text = "Whitetail";
        var bar = t.AddComponent<Image>();
        bar.fillAmount = 0.25f;
        var copy = SceneObject.Instantiate(t);
        Assert.Equal("Whitetail", copy.GetComponent<Text>()!.text);
        Assert.Equal(0.25f, copy.GetComponent<Image>()!.fillAmount);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(rt.anchorMin, crt.anchorMin);
        Assert.Equal(rt.sizeDelta, crt.sizeDelta);
    }
}
